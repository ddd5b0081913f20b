namespace Kiln.Bench;

/// <summary>A tile's place on the board and its kind.</summary>
public sealed class DataTileCell : Component
{
    public Int2 cell;
    public string kind = "";
    public bool fixedInPlace;
}
