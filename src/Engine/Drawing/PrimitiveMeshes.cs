using System.Numerics;

namespace Kiln.Drawing;

/// <summary>
/// Meshes built in code, centred on the origin, with every triangle facing outwards:
/// a unit cube, a sphere of diameter 1, a capsule 2 high along Y and 1 across, a unit quad in the X-Y plane facing −Z.
/// Each call builds a new mesh; share one among renderers when many draw the same shape.
/// </summary>
public static class PrimitiveMeshes
{
    public static Mesh Cube(float size = 1f)
    {
        var b = new MeshBuilder();
        float h = size / 2f;
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, new Vector3(0f, 1f, 0f), new Vector3(0f, -1f, 0f), Vector3.UnitZ, -Vector3.UnitZ];
        foreach (Vector3 n in axes)
        {
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : new Vector3(0f, 1f, 0f);
            Vector3 v = Vector3.Cross(n, u);
            int first = b.Count;
            b.Add((n - u - v) * h, n);
            b.Add((n - u + v) * h, n);
            b.Add((n + u + v) * h, n);
            b.Add((n + u - v) * h, n);
            b.Triangle(first, first + 1, first + 2);
            b.Triangle(first, first + 2, first + 3);
        }
        return b.Build("Cube", recompute: true);
    }

    public static Mesh Quad(float size = 1f)
    {
        var b = new MeshBuilder();
        float h = size / 2f;
        Vector3 n = -Vector3.UnitZ;
        b.Add(new Vector3(-h, -h, 0f), n);
        b.Add(new Vector3(-h, h, 0f), n);
        b.Add(new Vector3(h, h, 0f), n);
        b.Add(new Vector3(h, -h, 0f), n);
        b.Triangle(0, 1, 2);
        b.Triangle(0, 2, 3);
        return b.Build("Quad", recompute: true);
    }

    public static Mesh Sphere(int slices = 24, int stacks = 16) => Capsule(0f, slices, stacks, "Sphere");

    /// <summary>A capsule 2 units high: a cylinder 1 long between two half spheres of radius 0.5.</summary>
    public static Mesh Capsule(int slices = 24, int stacks = 16) => Capsule(1f, slices, stacks, "Capsule");

    private static Mesh Capsule(float cylinder, int slices, int stacks, string name)
    {
        slices = Math.Max(3, slices);
        stacks = Math.Max(2, stacks + stacks % 2);
        const float R = 0.5f;
        var b = new MeshBuilder();
        // Rings from the top pole down; the upper half sphere is lifted and the lower one dropped by half the cylinder.
        for (int s = 0; s <= stacks; s++)
        {
            float phi = MathF.PI * s / stacks;
            float y = MathF.Cos(phi);
            float ring = MathF.Sin(phi);
            float lift = s < stacks / 2 ? cylinder / 2f : s > stacks / 2 ? -cylinder / 2f : 0f;
            int copies = s == stacks / 2 && cylinder > 0f ? 2 : 1;
            for (int c = 0; c < copies; c++)
            {
                float l = copies == 2 ? (c == 0 ? cylinder / 2f : -cylinder / 2f) : lift;
                for (int i = 0; i <= slices; i++)
                {
                    float theta = 2f * MathF.PI * i / slices;
                    var n = new Vector3(ring * MathF.Cos(theta), y, ring * MathF.Sin(theta));
                    b.Add(n * R + new Vector3(0f, l, 0f), n);
                }
            }
        }
        int rings = b.Count / (slices + 1);
        for (int r = 0; r + 1 < rings; r++)
        {
            for (int i = 0; i < slices; i++)
            {
                int a = r * (slices + 1) + i;
                int d = a + slices + 1;
                b.Triangle(a, a + 1, d + 1);
                b.Triangle(a, d + 1, d);
            }
        }
        return b.Build(name, recompute: false);
    }

    /// <summary>Collects vertices and turns every triangle to face the way its vertices' normals point.</summary>
    private sealed class MeshBuilder
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<int> triangles = new();

        public int Count => positions.Count;

        public void Add(Vector3 position, Vector3 normal)
        {
            positions.Add(position);
            normals.Add(normal);
        }

        public void Triangle(int a, int b, int c)
        {
            Vector3 face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (face.LengthSquared() < 1e-14f)
            {
                // A sliver at a pole adds nothing to draw.
                return;
            }
            if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0f)
            {
                (b, c) = (c, b);
            }
            triangles.Add(a);
            triangles.Add(b);
            triangles.Add(c);
        }

        public Mesh Build(string name, bool recompute)
        {
            var mesh = new Mesh { name = name, Vertices = positions.ToArray() };
            mesh.Triangles = triangles.ToArray();
            if (recompute)
            {
                mesh.RecomputeNormals();
            }
            else
            {
                mesh.Normals = normals.ToArray();
            }
            return mesh;
        }
    }
}
