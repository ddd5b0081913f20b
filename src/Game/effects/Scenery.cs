using System.Numerics;
using Kiln;

namespace Tavrin;

/// <summary>
/// The land around the board, built once from primitives: a stretch of water below the board for a fall to end in,
/// a row of soft hills far behind it and a few clouds above them. Everything is put into two meshes (the lit land
/// and water, the unlit clouds) painted in vertex colours, so the drawer merges two renderers, once, and nothing
/// here ever changes again. Only the sides the camera can see are built: the hills are domes open at the back
/// and the bottom (they rise from the water), the clouds puffs open at the back, the water one sheet.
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

    // The hills and clouds face the camera from behind the board; their backs are turned away from any view the
    // camera takes along the board, up to this far round to either side (degrees from straight on).
    private const float FACING = 120f;

    private bool built;

    protected override void OnEnable()
    {
        if (built)
        {
            return;
        }
        built = true;
        var random = new Random(seed);
        var land = new Sheet();
        // Nearest first: what is drawn first hides what lies behind it from the rest of the frame's work.
        Row(land, nearHills, random, 62f, 17f, 15f, 9f);
        Row(land, farHills, random, 95f, 26f, 22f, 14f);
        float length = to - from;
        // Wider than the hills and reaching under the camera, so no edge of it shows.
        land.Quad(new Vector3(from - 60f, waterLevel, -40f), new Vector3(length + 120f, 0f, 0f), new Vector3(0f, 0f, 170f), water);
        var sky = new Sheet();
        for (float x = from; x < to; x += 24f + (float)random.NextDouble() * 16f)
        {
            Vector3 at = new(x, 13f + (float)random.NextDouble() * 6f, 80f + (float)random.NextDouble() * 20f);
            for (int puff = 0; puff < 2; puff++)
            {
                float size = 3f + (float)random.NextDouble() * 2.5f;
                sky.Dome(at + new Vector3(puff * 3f - 1.5f, puff * 0.7f, 0f), new Vector3(size * 0.7f, size * 0.3f, size * 0.5f), clouds, -90f, 12, 6);
            }
        }
        Piece("Land", land.Build("Land"), new Material(Rgba.White, "Land"));
        Piece("Clouds", sky.Build("Clouds"), new Material(Rgba.White, "Cloud") { lit = false });
    }

    /// <summary>Hills along x at one distance: domes of varied width rising from the water.</summary>
    private void Row(Sheet sheet, Rgba colour, Random random, float z, float width, float height, float step)
    {
        for (float x = from; x < to; x += step + (float)random.NextDouble() * step)
        {
            float w = width * (0.7f + 0.6f * (float)random.NextDouble());
            float h = height * (0.6f + 0.7f * (float)random.NextDouble());
            sheet.Dome(new Vector3(x, waterLevel, z + (float)random.NextDouble() * 8f), new Vector3(w, h, w * 0.6f) / 2f, colour, 0f, 16, 5);
        }
    }

    private void Piece(string name, Mesh mesh, Material look)
    {
        SceneObject o = Runtime.Scene.CreateObject(name);
        o.Transform.SetParent(Transform, false);
        MeshRenderer r = o.Add<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = look;
    }

    /// <summary>Vertices in the scenery's own space, with their normals and colours, and the triangles between them.</summary>
    private sealed class Sheet
    {
        private readonly List<Vector3> positions = [];
        private readonly List<Vector3> normals = [];
        private readonly List<Rgba> colours = [];
        private readonly List<int> triangles = [];

        /// <summary>
        /// The part of an ellipsoid (centre, half sizes) above the latitude <paramref name="lowest"/> (0: from its
        /// middle up, -90: all of it) and facing -z up to <see cref="FACING"/> either side.
        /// </summary>
        public void Dome(Vector3 centre, Vector3 half, Rgba colour, float lowest, int slices, int stacks)
        {
            int first = positions.Count;
            float low = lowest * MathF.PI / 180f;
            float side = FACING * MathF.PI / 180f;
            for (int s = 0; s <= stacks; s++)
            {
                float lat = low + (MathF.PI / 2f - low) * s / stacks;
                for (int i = 0; i <= slices; i++)
                {
                    float lon = -side + 2f * side * i / slices;
                    var unit = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), -MathF.Cos(lat) * MathF.Cos(lon));
                    positions.Add(centre + unit * half);
                    normals.Add(Vector3.Normalize(unit / half));
                    colours.Add(colour);
                }
            }
            // Wound so that the engine sees them from outside (-z at the middle of the dome); the slivers at its top
            // have no area and draw nothing.
            for (int s = 0; s < stacks; s++)
            {
                for (int i = 0; i < slices; i++)
                {
                    int a = first + s * (slices + 1) + i;
                    int b = a + slices + 1;
                    triangles.AddRange([a, b + 1, a + 1, a, b, b + 1]);
                }
            }
        }

        /// <summary>A flat sheet from <paramref name="corner"/> along two edges, facing up when the edges run along +x and then +z.</summary>
        public void Quad(Vector3 corner, Vector3 along, Vector3 across, Rgba colour)
        {
            int first = positions.Count;
            Vector3 up = Vector3.Normalize(Vector3.Cross(across, along));
            foreach (Vector3 p in new[] { corner, corner + along, corner + along + across, corner + across })
            {
                positions.Add(p);
                normals.Add(up);
                colours.Add(colour);
            }
            triangles.AddRange([first, first + 2, first + 1, first, first + 3, first + 2]);
        }

        public Mesh Build(string name) => new()
        {
            name = name,
            Vertices = [.. positions],
            Normals = [.. normals],
            Colours = [.. colours],
            Triangles = [.. triangles],
        };
    }
}
