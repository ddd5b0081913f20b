namespace Tavrin.Tests.Board;

/// <summary>One tile of a <see cref="GridNet"/>: a name at a grid cell, row 0 being the base row.</summary>
internal sealed class GridCell(string name, int x, int y)
{
    public string Name { get; } = name;

    public int X { get; } = x;

    public int Y { get; } = y;

    public bool Removing { get; set; }

    /// <summary>The note a walk leaves here when the grid keeps marks.</summary>
    public WalkMark mark;

    public override string ToString() => $"{Name}@{X},{Y}";
}
