using System.Numerics;

namespace Kiln.Tests.Physics;

/// <summary>
/// A board of unit boxes from a text map: '#' is a tile, anything else empty. The last line is row 0; the tile in
/// column x, row y is centred at (x, y, 0), so the top of row 0 is at height 0.5.
/// </summary>
public static class TileBoard
{
    public const float TOP = 0.5f;

    public static List<SceneObject> Build(Scene scene, string map, int layer = 0)
    {
        string[] lines = map.Replace("\r", "").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var tiles = new List<SceneObject>();
        for (int row = 0; row < lines.Length; row++)
        {
            string line = lines[lines.Length - 1 - row];
            for (int x = 0; x < line.Length; x++)
            {
                if (line[x] != '#')
                {
                    continue;
                }
                var tile = scene.CreateObject($"Tile {x},{row}");
                tile.Layer = layer;
                tile.Transform.Position = new Vector3(x, row, 0f);
                tile.Add<BoxCollider>();
                tiles.Add(tile);
            }
        }
        return tiles;
    }
}
