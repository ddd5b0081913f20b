namespace Kiln.Mathematics;

/// <summary>A pair of integers: a cell on a grid, a size in pixels.</summary>
public readonly record struct Int2(int X, int Y)
{
    public static Int2 Zero => default;

    public static Int2 operator +(Int2 a, Int2 b) => new(a.X + b.X, a.Y + b.Y);

    public static Int2 operator -(Int2 a, Int2 b) => new(a.X - b.X, a.Y - b.Y);

    public override string ToString() => $"({X}, {Y})";
}
