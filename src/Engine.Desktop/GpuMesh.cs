using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kiln.Desktop;

/// <summary>A mesh's copy on the graphics card, remade when the mesh's version moves on.</summary>
internal sealed class GpuMesh : IDisposable
{
    public VertexBuffer? vertices;
    public IndexBuffer? indices;
    public int version = -1;
    public int triangles;
    public long lastUsed;

    /// <summary>A ball round the mesh's vertices, in its own coordinates: what the drawer tests against the view.</summary>
    public System.Numerics.Vector3 centre;
    public float radius;

    public void Upload(GraphicsDevice device, Mesh mesh)
    {
        Dispose();
        version = mesh.Version;
        triangles = mesh.TriangleCount;
        (System.Numerics.Vector3 min, System.Numerics.Vector3 max) = mesh.Bounds;
        centre = (min + max) * 0.5f;
        radius = (max - min).Length() * 0.5f;
        if (triangles == 0 || mesh.VertexCount == 0)
        {
            return;
        }
        var data = new LitVertex[mesh.VertexCount];
        System.Numerics.Vector3[] p = mesh.Vertices;
        System.Numerics.Vector3[] n = mesh.Normals;
        Rgba[] c = mesh.Colours;
        for (int i = 0; i < data.Length; i++)
        {
            data[i] = new LitVertex(
                Xna.Of(p[i]),
                i < n.Length ? Xna.Of(n[i]) : Vector3.Zero,
                i < c.Length ? Xna.Of(c[i]) : Color.White);
        }
        vertices = new VertexBuffer(device, LitVertex.declaration, data.Length, BufferUsage.WriteOnly);
        vertices.SetData(data);
        indices = new IndexBuffer(device, IndexElementSize.ThirtyTwoBits, mesh.Triangles.Length, BufferUsage.WriteOnly);
        indices.SetData(mesh.Triangles);
    }

    public void Dispose()
    {
        vertices?.Dispose();
        indices?.Dispose();
        vertices = null;
        indices = null;
    }
}
