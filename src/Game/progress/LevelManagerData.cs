using Kiln;

namespace Tavrin;

/// <summary>The level templates in play order; the stored level is an index into this list, counting from 0.</summary>
public class LevelManagerData : Asset
{
    [Editable]
    private SceneObject[] lvlTemplates = [];

    public SceneObject[] LvlTemplates
    {
        get => lvlTemplates;
        set => lvlTemplates = value;
    }
}
