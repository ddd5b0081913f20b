/*
 * Checks the geometry that MeshGenerator builds: corner positions, triangle index lists, normals,
 * and how vertices are copied into a list. Two data tables hold worked corners for the angled and
 * the plain rule; their theories compare them first with SquareVertices and then with the mesh
 * from Square, so both routes must agree. The box test takes its expected corners from
 * SquareVertices, so it relies on the angled table holding. Positions and directions are mostly
 * compared within a small tolerance through Near or a distance check, while index lists have to
 * match exactly.
 */
using System.Numerics;
using Kiln;

namespace Tavrin.Tests.Effects;

/// <summary>The corner rules, triangle lists and normals of the generated quads and boxes, degenerate ones included.</summary>
public class MeshGeneratorTests
{
    private static readonly Vector3 origin = Vector3.Zero;
    private static readonly Vector3 ahead = new(0f, 0f, 2f);

    /// <summary>
    /// The lengths are compared first so that the loop cannot index past the shorter array. The
    /// tolerance is needed because the float sine and cosine of 90 degrees are not exactly 1 and 0.
    /// </summary>
    private static void Near(Vector3[] expected, Vector3[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(Vector3.Distance(expected[i], actual[i]) < 1e-5f, $"corner {i}: expected {expected[i]}, got {actual[i]}");
        }
    }

    /// <summary>
    /// The four corners are ordered start minus, start plus, end minus, end plus, where the offset
    /// at an end is (width + cos angle, 0, -sin angle). With width 0.2 at 90 degrees the offset is
    /// (0.2, 0, -1), so the end point (1, 0, 0) gives (0.8, 0, 1) and (1.2, 0, -1).
    /// </summary>
    public static readonly TheoryData<float, Vector3, Vector3, float, float, Vector3[]> angled = new()
    {
        // Heading 0: the width along x plus the unit cosine term, so width + 1 either side.
        { 0.2f, origin, ahead, 0f, 0f, [new(-1.2f, 0f, 0f), new(1.2f, 0f, 0f), new(-1.2f, 0f, 2f), new(1.2f, 0f, 2f)] },
        // Width 0 at heading 0: the unit term alone.
        { 0f, new(3f, 1f, 0f), new(3f, 1f, 1f), 0f, 0f, [new(2f, 1f, 0f), new(4f, 1f, 0f), new(2f, 1f, 1f), new(4f, 1f, 1f)] },
        // Heading 90 (a step along +x): the width along x, one unit along z.
        { 0.2f, origin, new(1f, 0f, 0f), 90f, 90f, [new(-0.2f, 0f, 1f), new(0.2f, 0f, -1f), new(0.8f, 0f, 1f), new(1.2f, 0f, -1f)] },
        // Each end turns with its own angle: the start edge at 0, the end edge at 90.
        { 0.5f, origin, new(0f, 2f, 3f), 0f, 90f, [new(-1.5f, 0f, 0f), new(1.5f, 0f, 0f), new(-0.5f, 2f, 4f), new(0.5f, 2f, 2f)] },
        // Heading −90 (a step along −x): the sine term flips.
        { 0f, origin, new(-1f, 0f, 0f), -90f, -90f, [new(0f, 0f, -1f), new(0f, 0f, 1f), new(-1f, 0f, -1f), new(-1f, 0f, 1f)] },
    };

    [Theory]
    [MemberData(nameof(angled))]
    public void AngledCornersAddTheWidthAlongXAndAUnitTurnAtEachEnd(float width, Vector3 p1, Vector3 p2, float a1, float a2, Vector3[] expected)
    {
        Near(expected, MeshGenerator.SquareVertices(width, p1, p2, a1, a2));
        Mesh square = MeshGenerator.Square(width, p1, p2, a1, a2);
        Near(expected, square.Vertices);
        // The two triangles share the edge between corners 1 and 2. This winding makes a strip
        // running along +z face +y; swapping two indices of a triangle would turn it over.
        Assert.Equal([0, 2, 1, 2, 3, 1], square.Triangles);
    }

    public static readonly TheoryData<float, Vector3, Vector3, Vector3[]> plain = new()
    {
        { 0.5f, origin, ahead, [new(-0.5f, 0f, 0f), new(0.5f, 0f, 0f), new(-0.5f, 0f, 2f), new(0.5f, 0f, 2f)] },
        { 1f, new(2f, 3f, 4f), new(5f, 6f, 7f), [new(1f, 3f, 4f), new(3f, 3f, 4f), new(4f, 6f, 7f), new(6f, 6f, 7f)] },
        // Width 0 and one point: all four corners on it.
        { 0f, new(1f, 2f, 3f), new(1f, 2f, 3f), [new(1f, 2f, 3f), new(1f, 2f, 3f), new(1f, 2f, 3f), new(1f, 2f, 3f)] },
    };

    [Theory]
    [MemberData(nameof(plain))]
    public void PlainCornersLieTheWidthEitherSideAlongXAndBuildThePlainSquare(float w, Vector3 p1, Vector3 p2, Vector3[] expected)
    {
        Near(expected, MeshGenerator.SquareVertices(w, p1, p2));
        Mesh square = MeshGenerator.Square(w, p1, p2, a: true);
        Near(expected, square.Vertices);
        Assert.Equal([0, 2, 1, 2, 3, 1], square.Triangles);
        Assert.Equal(4, square.Normals.Length);
    }

    [Fact]
    public void TheDegenerateSquareIsStillAWholeMeshWithZeroNormals()
    {
        Vector3 p = new(1f, 2f, 3f);
        Mesh square = MeshGenerator.Square(0f, p, p, a: false);
        Assert.Equal(4, square.VertexCount);
        Assert.Equal(2, square.TriangleCount);
        // Both triangles have no area, so their edge cross product is zero. Normalising that
        // directly would give NaN, which fails this comparison.
        Assert.All(square.Normals, n => Assert.Equal(Vector3.Zero, n));
    }

    [Fact]
    public void AngledSquareWithoutAnglesUsesAngle0NotThePlainCorners()
    {
        Mesh square = MeshGenerator.Square(0.2f, origin, ahead);
        Near(MeshGenerator.SquareVertices(0.2f, origin, ahead, 0f, 0f), square.Vertices);
        // The first corner's x is -1.2 under the angled rule at angle 0 and -0.2 under the plain
        // rule, so falling back to the plain corners would be caught here.
        Assert.NotEqual(MeshGenerator.SquareVertices(0.2f, origin, ahead)[0].X, square.Vertices[0].X);
    }

    [Fact]
    public void ASquareAlongPlusZFacesUpAndIsMarkedChangedForTheHost()
    {
        Mesh square = MeshGenerator.Square(0.2f, origin, ahead);
        Assert.All(square.Normals, n => Assert.True(Vector3.Distance(new Vector3(0f, 1f, 0f), n) < 1e-5f, $"normal {n}"));
        Assert.True(square.Version > 0);
    }

    [Fact]
    public void TheBoxHasFourFacesOnTheirOwnVerticesWithFlatOutwardNormals()
    {
        Mesh cube = MeshGenerator.Cube(0.2f, 0.5f, origin, ahead);
        Vector3[] top = MeshGenerator.SquareVertices(0.2f, origin, ahead, 0f, 0f);
        var drop = new Vector3(0f, 0.5f, 0f);
        Vector3[] bottom = MeshGenerator.SquareVertices(0.2f, origin - drop, ahead - drop, 0f, 0f);
        // Sixteen vertices make four faces of four: top, bottom, the -x wall and the +x wall; the
        // two ends along z stay open. The walls repeat corners of the top and bottom instead of
        // sharing them, because a shared vertex has a single normal and could not be flat for two
        // faces.
        Near([.. top, .. bottom, bottom[0], top[0], bottom[2], top[2], bottom[1], top[1], bottom[3], top[3]], cube.Vertices);
        // The bottom's triangles (5, 6, 4 and 5, 7, 6) wind the opposite way to the top's, which
        // makes that face look down.
        Assert.Equal([0, 2, 1, 2, 3, 1, 5, 6, 4, 5, 7, 6, 8, 10, 9, 9, 10, 11, 12, 13, 14, 15, 14, 13], cube.Triangles);

        (int From, Vector3 Normal)[] faces = [(0, new Vector3(0f, 1f, 0f)), (4, -new Vector3(0f, 1f, 0f)), (8, -Vector3.UnitX), (12, Vector3.UnitX)];
        foreach ((int from, Vector3 normal) in faces)
        {
            for (int i = from; i < from + 4; i++)
            {
                Assert.True(Vector3.Distance(normal, cube.Normals[i]) < 1e-5f, $"vertex {i}: expected {normal}, got {cube.Normals[i]}");
            }
        }
    }

    [Fact]
    public void ABoxOfHeight0HasItsBottomOnItsTopAndFlatWalls()
    {
        Mesh cube = MeshGenerator.Cube(0.2f, 0f, origin, ahead, 10f, 20f);
        Near(cube.Vertices[..4], cube.Vertices[4..8]);
        // With no height the walls collapse to lines, so vertices 8 to 15 get zero normals. Their
        // triangles are kept, which is why the count below is still 8.
        Assert.All(cube.Normals[8..], n => Assert.Equal(Vector3.Zero, n));
        Assert.Equal(8, cube.TriangleCount);
    }

    [Fact]
    public void VertexCopiesAppendInOrder()
    {
        // The list starts with an element in it, so replacing the contents instead of appending
        // would show.
        var list = new List<Vector3> { Vector3.One };
        MeshGenerator.GetVerticesOf([Vector3.UnitX, new Vector3(0f, 1f, 0f)], ref list);
        // Width 0 puts both corners of an edge on its end point, so this adds origin twice and
        // then ahead twice, for 1 + 2 + 4 = 7 entries.
        MeshGenerator.GetVerticesOf(MeshGenerator.Square(0f, origin, ahead, a: true), ref list);
        Assert.Equal([Vector3.One, Vector3.UnitX, new Vector3(0f, 1f, 0f), origin, origin, ahead, ahead], list);
    }
}
