namespace Kiln.Bench;

/// <summary>A tile's neighbours, by reference: what makes loading and copying remap ids.</summary>
public sealed class DataTileLinks : Component
{
    public DataTileLinks? right;
    public DataTileLinks? up;
}
