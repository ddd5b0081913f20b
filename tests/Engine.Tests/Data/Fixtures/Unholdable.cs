namespace Kiln.Tests.Data.Fixtures;

/// <summary>A component with a public field of a type no file can hold.</summary>
public sealed class Unholdable : Component
{
    public int fine;
    public Dictionary<string, int> lookup = new();
}
