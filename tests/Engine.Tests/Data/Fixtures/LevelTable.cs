namespace Kiln.Tests.Data.Fixtures;

/// <summary>A data asset: levels to play and the template of each.</summary>
public sealed class LevelTable : Asset
{
    public int first = 1;
    public List<SceneObject> levels = new();
    public List<Preset> presets = new();
    public LevelTable? next;
}
