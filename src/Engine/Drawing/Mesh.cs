using System.Numerics;

namespace Kiln;

/// <summary>
/// Triangle geometry: vertex positions, triangles as index triples, one normal per vertex and optional vertex
/// colours. A triangle (a, b, c) faces the side its normal (b − a) × (c − a) points to, which is clockwise as
/// seen from the front. Meshes are shared by every renderer and copy that points to them.
/// </summary>
public sealed class Mesh : Asset
{
    private Vector3[] vertices = [];
    private int[] triangles = [];
    private Vector3[] normals = [];
    private Rgba[] colours = [];

    public string name = "Mesh";

    /// <summary>Grows on every change, so a host can tell when its copy on the graphics card is stale.</summary>
    public int Version { get; private set; }

    [Editable]
    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            vertices = value ?? [];
            Changed();
        }
    }

    /// <summary>Vertex indices, three per triangle. Every index must name an existing vertex.</summary>
    [Editable]
    public int[] Triangles
    {
        get => triangles;
        set
        {
            value ??= [];
            if (value.Length % 3 != 0)
            {
                throw new ArgumentException($"A triangle list needs three indices per triangle; got {value.Length}.", nameof(value));
            }
            foreach (int i in value)
            {
                if (i < 0 || i >= vertices.Length)
                {
                    throw new ArgumentOutOfRangeException(nameof(value), $"Mesh '{name}': the triangle index {i} is outside the {vertices.Length} vertices.");
                }
            }
            triangles = value;
            Changed();
        }
    }

    /// <summary>One normal per vertex; empty until set or recomputed.</summary>
    [Editable]
    public Vector3[] Normals
    {
        get => normals;
        set
        {
            normals = value ?? [];
            Changed();
        }
    }

    /// <summary>One colour per vertex, multiplied with the material's colour; empty means white.</summary>
    [Editable]
    public Rgba[] Colours
    {
        get => colours;
        set
        {
            colours = value ?? [];
            Changed();
        }
    }

    public int VertexCount => vertices.Length;

    public int TriangleCount => triangles.Length / 3;

    /// <summary>The smallest box around the vertices, in the mesh's own space.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (vertices.Length == 0)
            {
                return (Vector3.Zero, Vector3.Zero);
            }
            Vector3 min = vertices[0];
            Vector3 max = vertices[0];
            foreach (Vector3 v in vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            return (min, max);
        }
    }

    /// <summary>
    /// Sets each vertex normal to the normalised sum of the face normals (b − a) × (c − a) of the triangles that
    /// use it. Larger triangles weigh more; a vertex no triangle uses, or one whose triangles are degenerate, gets zero.
    /// The normal array is filled in place when it has one entry per vertex already, so a mesh rebuilt every few
    /// frames leaves nothing for the collector.
    /// </summary>
    public void RecomputeNormals()
    {
        Vector3[] sums = normals.Length == vertices.Length ? normals : new Vector3[vertices.Length];
        Array.Clear(sums);
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int ia = triangles[t];
            int ib = triangles[t + 1];
            int ic = triangles[t + 2];
            Vector3 a = vertices[ia];
            Vector3 face = Vector3.Cross(vertices[ib] - a, vertices[ic] - a);
            sums[ia] += face;
            sums[ib] += face;
            sums[ic] += face;
        }
        for (int i = 0; i < sums.Length; i++)
        {
            float length = sums[i].Length();
            sums[i] = length > 1e-20f ? sums[i] / length : Vector3.Zero;
        }
        Normals = sums;
    }

    /// <summary>
    /// Checks what the setters cannot check one at a time (a file's triangles went through <see cref="Triangles"/>,
    /// after its vertices), and gives a mesh written without normals the ones its triangles imply, so that it is
    /// not drawn unlit.
    /// </summary>
    public override string? Loaded()
    {
        if (normals.Length != 0 && normals.Length != vertices.Length)
        {
            return $"\"normals\" has {normals.Length} entries for {vertices.Length} vertices; give one per vertex or none";
        }
        if (colours.Length != 0 && colours.Length != vertices.Length)
        {
            return $"\"colours\" has {colours.Length} entries for {vertices.Length} vertices; give one per vertex or none";
        }
        if (normals.Length == 0 && triangles.Length > 0)
        {
            RecomputeNormals();
        }
        return null;
    }

    /// <summary>Empties the mesh.</summary>
    public void Clear()
    {
        vertices = [];
        triangles = [];
        normals = [];
        colours = [];
        Changed();
    }

    /// <summary>Marks the mesh changed after its arrays were edited in place.</summary>
    public void Changed() => Version++;
}
