using System.Numerics;
using Kiln;

/// <summary>
/// Builds small meshes at run time: a flat quad between two points (one strip segment of the ground trail) and an
/// open box of two such quads joined by side walls. The angled corners add the width along x only and a unit
/// cosine and sine term besides, so a strip at heading 0 is width + 1 to either side; the trail's look depends on it.
/// Every mesh it returns is new, has its normals and is marked changed, so a host uploads it.
/// </summary>
public static class MeshGenerator
{
    private static readonly int[] quad = [0, 2, 1, 2, 3, 1];

    private static readonly int[] box =
    [
        0, 2, 1, 2, 3, 1,
        5, 6, 4, 5, 7, 6,
        8, 10, 9, 9, 10, 11,
        12, 13, 14, 15, 14, 13,
    ];

    /// <summary>The quad's index list, three per triangle: 0, 2, 1 and 2, 3, 1.</summary>
    public static ReadOnlySpan<int> QuadTriangles => quad;

    public static void GetVerticesOf(Vector3[] meshVertices, ref List<Vector3> vertices)
    {
        ArgumentNullException.ThrowIfNull(meshVertices);
        vertices ??= new List<Vector3>();
        vertices.AddRange(meshVertices);
    }

    public static void GetVerticesOf(Mesh mesh, ref List<Vector3> vertices)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        GetVerticesOf(mesh.Vertices, ref vertices);
    }

    /// <summary>The four corners of an angled quad: 0 and 2 along one long edge, 1 and 3 along the other.</summary>
    public static Vector3[] SquareVertices(float width, Vector3 p1, Vector3 p2, float angle1 = 0f, float angle2 = 0f)
    {
        var corners = new Vector3[4];
        SquareCorners(corners, width, p1, p2, angle1, angle2);
        return corners;
    }

    /// <summary>The four corners of a plain quad, <paramref name="w"/> to either side of each point along x.</summary>
    public static Vector3[] SquareVertices(float w, Vector3 p1, Vector3 p2) =>
    [
        new(p1.X - w, p1.Y, p1.Z),
        new(p1.X + w, p1.Y, p1.Z),
        new(p2.X - w, p2.Y, p2.Z),
        new(p2.X + w, p2.Y, p2.Z),
    ];

    /// <summary>A new quad mesh on the angled corners; the angles default to 0 (not the plain corners).</summary>
    public static Mesh Square(float width, Vector3 p1, Vector3 p2, float angle1 = 0f, float angle2 = 0f) =>
        Build(SquareVertices(width, p1, p2, angle1, angle2), quad);

    /// <summary>A new quad mesh on the plain corners; <paramref name="a"/> only tells this form apart.</summary>
    public static Mesh Square(float width, Vector3 p1, Vector3 p2, bool a) => Build(SquareVertices(width, p1, p2), quad);

    /// <summary>
    /// An open box hanging <paramref name="height"/> below the angled quad: top, bottom and the two long walls, each
    /// face on vertices of its own so that its normals stay flat. The ends across p1 and p2 are left open.
    /// </summary>
    public static Mesh Cube(float width, float height, Vector3 p1, Vector3 p2, float angle1 = 0f, float angle2 = 0f)
    {
        Vector3[] top = SquareVertices(width, p1, p2, angle1, angle2);
        var drop = new Vector3(0f, height, 0f);
        Vector3[] bottom = SquareVertices(width, p1 - drop, p2 - drop, angle1, angle2);
        var vertices = new List<Vector3>(16);
        GetVerticesOf(top, ref vertices);
        GetVerticesOf(bottom, ref vertices);
        GetVerticesOf([bottom[0], top[0], bottom[2], top[2]], ref vertices);
        GetVerticesOf([bottom[1], top[1], bottom[3], top[3]], ref vertices);
        return Build(vertices.ToArray(), box);
    }

    /// <summary>Writes the angled corners into <paramref name="into"/> (four entries), making nothing new.</summary>
    public static void SquareCorners(Span<Vector3> into, float width, Vector3 p1, Vector3 p2, float angle1, float angle2)
    {
        float r1 = angle1 * 3.1415927f / 180f;
        float r2 = angle2 * 3.1415927f / 180f;
        float c1 = MathF.Cos(r1);
        float s1 = MathF.Sin(r1);
        float c2 = MathF.Cos(r2);
        float s2 = MathF.Sin(r2);
        into[0] = new Vector3(p1.X - width - c1, p1.Y, p1.Z + s1);
        into[1] = new Vector3(p1.X + width + c1, p1.Y, p1.Z - s1);
        into[2] = new Vector3(p2.X - width - c2, p2.Y, p2.Z + s2);
        into[3] = new Vector3(p2.X + width + c2, p2.Y, p2.Z - s2);
    }

    private static Mesh Build(Vector3[] vertices, int[] triangles)
    {
        var mesh = new Mesh { name = "Generated" };
        mesh.Vertices = vertices;
        mesh.Triangles = (int[])triangles.Clone();
        mesh.RecomputeNormals();
        mesh.Changed();
        return mesh;
    }
}
