using System.Numerics;

/// <summary>What the board files and the drawing tool need of a tile-like component.</summary>
public interface ITile
{
    string TileName { get; }

    Vector3 Scale { get; set; }

    float Radius { get; set; }
}
