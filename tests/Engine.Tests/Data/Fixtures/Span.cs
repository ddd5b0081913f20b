namespace Kiln.Tests.Data.Fixtures;

/// <summary>A plain value record.</summary>
public struct Span
{
    public float from;
    public float to;
}
