using System.Numerics;

namespace Kiln.Desktop.Bench;

/// <summary>A wall of settled cube tiles in four colours facing a camera and lit by one sun: the scene the tile drawing benchmarks draw.</summary>
internal static class TileWall
{
    /// <summary>Fills <paramref name="runtime"/>'s scene with the camera, the sun and <paramref name="tiles"/> tiles; returns the tiles.</summary>
    public static List<SceneObject> Build(Runtime runtime, int tiles)
    {
        int columns = (int)MathF.Ceiling(MathF.Sqrt(tiles * 16f / 9f));
        int rows = (tiles + columns - 1) / columns;
        var camera = runtime.Scene.CreateObject("Main Camera");
        camera.Tag = Camera.MAIN_TAG;
        camera.Transform.Position = new Vector3(0f, 0f, -rows * 0.95f);
        camera.Add<Camera>(c => c.farPlane = 5000f);
        runtime.Scene.CreateObject("Sun").Add<Sunlight>().Transform.Rotation = Rotations.Look(Vector3.Normalize(new Vector3(-0.5f, -0.6f, 0.6f)), new Vector3(0f, 1f, 0f));
        Mesh cube = PrimitiveMeshes.Cube(0.9f);
        Material[] kinds = [new(Rgba.Red), new(Rgba.Green), new(Rgba.Blue), new(Rgba.Yellow)];
        var wall = new List<SceneObject>(tiles);
        for (int i = 0; i < tiles; i++)
        {
            int x = i % columns;
            int y = i / columns;
            var tile = runtime.Scene.CreateObject("Tile");
            wall.Add(tile);
            tile.Transform.Position = new Vector3(x - columns / 2f, y - rows / 2f, 0f);
            tile.Add<MeshRenderer>(r =>
            {
                r.mesh = cube;
                r.sharedMaterial = kinds[(x + 2 * y) % kinds.Length];
            });
        }
        return wall;
    }
}
