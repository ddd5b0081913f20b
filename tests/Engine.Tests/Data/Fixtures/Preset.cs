namespace Kiln.Tests.Data.Fixtures;

/// <summary>A plain record inside a component.</summary>
public sealed class Preset
{
    public string name = "";
    public float zoom = 1f;
    public List<int> steps = new();
}
