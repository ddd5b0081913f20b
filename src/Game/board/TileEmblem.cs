namespace Tavrin;

/// <summary>The shape on a tile's face; each kind has its own, so kinds differ by more than colour.</summary>
public enum TileEmblem
{
    Circle,
    Square,
    Triangle,
    Cross,
    Star,
}
