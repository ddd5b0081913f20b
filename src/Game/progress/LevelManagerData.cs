using Kiln;

namespace Tavrin;

/// <summary>The level templates in play order; the stored level is an index into this list, counting from 0.</summary>
public class LevelManagerData : Asset
{
    // Each level's file is read when that level is first built: a start reads the level it plays, not all of them.
    [Editable]
    private TemplateLink?[] lvlTemplates = [];

    /// <summary>Every level's template, each read now if it was not yet; <see cref="LvlTemplate"/> reads only one.</summary>
    public SceneObject?[] LvlTemplates
    {
        get => Array.ConvertAll(lvlTemplates, l => l?.Template);
        set => lvlTemplates = Array.ConvertAll(value, t => t is null ? null : new TemplateLink(t));
    }

    /// <summary>How many levels the list holds.</summary>
    public int LvlCount => lvlTemplates.Length;

    /// <summary>The template of level <paramref name="index"/> (from 0), read now if it was not yet; null for an empty entry.</summary>
    public SceneObject? LvlTemplate(int index) => lvlTemplates[index]?.Template;
}
