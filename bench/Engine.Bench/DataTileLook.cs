namespace Kiln.Bench;

/// <summary>How a tile is drawn.</summary>
public sealed class DataTileLook : Component
{
    public Rgba colour = Rgba.White;
    public float radius = 0.5f;
    public List<float> wobble = new();
}
