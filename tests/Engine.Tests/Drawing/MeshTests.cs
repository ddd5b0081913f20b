/*
 * Mesh data is checked for its normals, its validation, its version counter and the shapes of the
 * built-in primitives. A triangle's front is given by its winding: the cross product of the edges
 * from its first corner to the second and third points outwards. RecomputeNormals derives vertex
 * normals from that rule, and the primitives are then held to the same rule. QuadAlongZ supplies a
 * small mesh whose normals are easy to work out by hand.
 */
using System.Numerics;

namespace Kiln.Tests.Drawing;

public class MeshTests
{
    private static Mesh QuadAlongZ()
    {
        // Two points one apart along +z, corners one to either side along x; the quad's index order is 0,2,1 2,3,1.
        var mesh = new Mesh
        {
            Vertices = [new(-1f, 0f, 0f), new(1f, 0f, 0f), new(-1f, 0f, 1f), new(1f, 0f, 1f)],
        };
        // Set after the vertices, because the setter checks indices against them and refuses one
        // that is out of range.
        mesh.Triangles = [0, 2, 1, 2, 3, 1];
        return mesh;
    }

    [Fact]
    public void RecomputedNormalsFollowTheCrossProductOfEachTrianglesFirstTwoEdges()
    {
        Mesh quad = QuadAlongZ();
        quad.RecomputeNormals();
        // For triangle 0, 2, 1 the edges are (0,0,1) and (2,0,0). Their cross product is (0,2,0),
        // which normalises to +y.
        Assert.All(quad.Normals, n => Assert.Equal(new Vector3(0f, 1f, 0f), n));

        // Reversed winding turns the normals over.
        quad.Triangles = [0, 1, 2, 2, 1, 3];
        quad.RecomputeNormals();
        Assert.All(quad.Normals, n => Assert.Equal(new Vector3(0f, -1f, 0f), n));
    }

    [Fact]
    public void AVertexSharedByTwoFacesGetsTheirNormalisedSumAndAnUnusedOrDegenerateVertexGetsZero()
    {
        var mesh = new Mesh
        {
            // A fold along the z axis: one face up, one facing +x; vertex 4 is used by no triangle.
            Vertices = [Vector3.Zero, Vector3.UnitZ, new(-1f, 0f, 0f), new(0f, -1f, 0f), new(5f, 5f, 5f)],
        };
        // The first triangle faces +y and the second +x. Vertices 0 and 1 belong to both, so their
        // sum is (1,1,0) before normalising, while vertices 2 and 3 keep the normal of their
        // single face.
        mesh.Triangles = [0, 2, 1, 0, 1, 3];
        mesh.RecomputeNormals();
        Assert.Equal(new Vector3(0f, 1f, 0f), mesh.Normals[2]);
        Assert.Equal(Vector3.UnitX, mesh.Normals[3]);
        Vector3 shared = Vector3.Normalize(new Vector3(1f, 1f, 0f));
        Assert.True(Vector3.Distance(shared, mesh.Normals[0]) < 1e-6f);
        Assert.Equal(Vector3.Zero, mesh.Normals[4]);

        var flat = new Mesh { Vertices = [Vector3.One, Vector3.One, Vector3.One] };
        flat.Triangles = [0, 1, 2];
        // Three equal corners give a cross product of zero. Dividing that by its length would
        // produce NaN, so a zero normal is expected instead.
        flat.RecomputeNormals();
        Assert.All(flat.Normals, n => Assert.Equal(Vector3.Zero, n));
    }

    [Fact]
    public void ABadTriangleListIsRefusedWithTheReason()
    {
        var mesh = new Mesh { name = "Strip", Vertices = [Vector3.Zero, Vector3.UnitX, new Vector3(0f, 1f, 0f)] };
        Assert.Contains("three indices", Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1]).Message);
        // Three vertices allow the indices 0 to 2, so 3 is the first one out of range. The message
        // carries the mesh's name so that the faulty mesh can be found.
        Assert.Contains("Strip", Assert.Throws<ArgumentOutOfRangeException>(() => mesh.Triangles = [0, 1, 3]).Message);
        // A refused list leaves the previous one in place, here the empty one.
        Assert.Empty(mesh.Triangles);
    }

    [Fact]
    public void EveryChangeMovesTheVersionOn()
    {
        Mesh mesh = QuadAlongZ();
        int before = mesh.Version;
        mesh.RecomputeNormals();
        mesh.Colours = [Rgba.Red, Rgba.Red, Rgba.Red, Rgba.Red];
        // Writing into the array does not pass through a setter, so the version stays as it is
        // until Changed is called. The three steps counted below are the normals, the colours and
        // that call.
        mesh.Vertices[0] = Vector3.One;
        mesh.Changed();
        Assert.Equal(before + 3, mesh.Version);
    }

    /// <summary>
    /// Each row gives the lowest and highest corner expected: the cube and sphere are 1 across, the
    /// capsule 1 across and 2 high, all centred on the origin.
    /// </summary>
    public static TheoryData<string, Mesh, Vector3, Vector3> Primitives => new()
    {
        { "cube", PrimitiveMeshes.Cube(), new Vector3(-0.5f), new Vector3(0.5f) },
        { "sphere", PrimitiveMeshes.Sphere(), new Vector3(-0.5f), new Vector3(0.5f) },
        { "capsule", PrimitiveMeshes.Capsule(), new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void ClosedPrimitivesFaceOutwardsEverywhereAndFillTheirBounds(string name, Mesh mesh, Vector3 min, Vector3 max)
    {
        Assert.NotEmpty(mesh.Triangles);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        int[] t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[t[i]], b = mesh.Vertices[t[i + 1]], c = mesh.Vertices[t[i + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            Vector3 centre = (a + b + c) / 3f;
            // These shapes are convex around the origin, so the centre of a triangle, taken as a
            // direction, points outwards. Only the sign of the product matters, so the face vector
            // is not normalised, and a triangle without area fails because its product is 0.
            Assert.True(Vector3.Dot(face, centre) > 0f, $"{name}: triangle {i / 3} faces inwards");
            Assert.True(Vector3.Dot(face, mesh.Normals[t[i]]) > 0f, $"{name}: triangle {i / 3} disagrees with its vertex normal");
        }
        (Vector3 lo, Vector3 hi) = mesh.Bounds;
        Assert.True(Vector3.Distance(lo, min) < 1e-3f && Vector3.Distance(hi, max) < 1e-3f, $"{name}: bounds {lo} {hi}");
    }

    [Fact]
    public void TheQuadFacesACameraThatLooksAlongPlusZ()
    {
        Mesh quad = PrimitiveMeshes.Quad();
        Assert.Equal(2, quad.TriangleCount);
        // The normal points against the camera's view direction, which is what makes the front
        // visible to it.
        Assert.All(quad.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }
}
