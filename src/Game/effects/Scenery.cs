using System.Numerics;
using Kiln;

namespace Tavrin;

/// <summary>
/// The land around the board, built once from primitives: a stretch of water below the board for a fall to end in,
/// a row of soft hills far behind it and a few clouds above them. Nothing here moves, so the drawer merges it all.
/// </summary>
public class Scenery : Component
{
    /// <summary>Height of the water's surface.</summary>
    public float waterLevel = -2.5f;

    /// <summary>The stretch along x that the water and hills cover.</summary>
    public float from = -30f;

    public float to = 160f;

    public Rgba water = new(0.18f, 0.36f, 0.5f);

    public Rgba nearHills = new(0.4f, 0.56f, 0.44f);

    public Rgba farHills = new(0.5f, 0.6f, 0.62f);

    public Rgba clouds = new(0.96f, 0.97f, 1f);

    /// <summary>Seed of the hills' and clouds' sizes, so that every run looks the same.</summary>
    public int seed = 7;

    private bool built;

    protected override void OnEnable()
    {
        if (built)
        {
            return;
        }
        built = true;
        var random = new Random(seed);
        Mesh cube = PrimitiveMeshes.Cube();
        // Coarse balls: seen far off and through the fog, their facets do not show.
        Mesh sphere = PrimitiveMeshes.Sphere(16, 10);
        var waterLook = new Material(water, "Water");
        float length = to - from;
        // Wider than the hills and reaching under the camera, so no edge of it shows.
        Piece("Water", cube, waterLook, new Vector3(from + length / 2f, waterLevel - 0.5f, 45f), new Vector3(length + 120f, 1f, 170f));
        Row("Far hill", sphere, new Material(farHills, "Far hills"), random, 95f, 26f, 22f, 14f);
        Row("Near hill", sphere, new Material(nearHills, "Near hills"), random, 62f, 17f, 15f, 9f);
        var cloudLook = new Material(clouds, "Cloud") { lit = false };
        for (float x = from; x < to; x += 24f + (float)random.NextDouble() * 16f)
        {
            Vector3 at = new(x, 13f + (float)random.NextDouble() * 6f, 80f + (float)random.NextDouble() * 20f);
            for (int puff = 0; puff < 2; puff++)
            {
                float size = 3f + (float)random.NextDouble() * 2.5f;
                Piece("Cloud", sphere, cloudLook, at + new Vector3(puff * 3f - 1.5f, puff * 0.7f, 0f), new Vector3(size * 1.4f, size * 0.6f, size));
            }
        }
    }

    /// <summary>Hills along x at one distance: half spheres of varied width rising from the water.</summary>
    private void Row(string name, Mesh sphere, Material look, Random random, float z, float width, float height, float step)
    {
        for (float x = from; x < to; x += step + (float)random.NextDouble() * step)
        {
            float w = width * (0.7f + 0.6f * (float)random.NextDouble());
            float h = height * (0.6f + 0.7f * (float)random.NextDouble());
            Piece(name, sphere, look, new Vector3(x, waterLevel, z + (float)random.NextDouble() * 8f), new Vector3(w, h, w * 0.6f));
        }
    }

    private void Piece(string name, Mesh mesh, Material look, Vector3 at, Vector3 size)
    {
        SceneObject o = Runtime.Scene.CreateObject(name);
        o.Transform.SetParent(Transform, false);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = size;
        MeshRenderer r = o.Add<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = look;
    }
}
