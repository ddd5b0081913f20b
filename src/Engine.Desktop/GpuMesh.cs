using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kiln.Desktop;

/// <summary>A mesh's copy on the graphics card, written again (into the same buffers while the sizes hold) when the mesh's version moves on.</summary>
internal sealed class GpuMesh : IDisposable
{
    public VertexBuffer? vertices;
    public IndexBuffer? indices;
    public int version = -1;
    public int triangles;
    public long lastUsed;

    // The vertices as sent, kept for the next upload: a mesh reshaped every few frames (a trail's segment) must
    // not make garbage, nor new device buffers, each time.
    private LitVertex[] staged = [];

    /// <summary>A ball round the mesh's vertices, in its own coordinates: what the drawer tests against the view.</summary>
    public System.Numerics.Vector3 centre;
    public float radius;

    public void Upload(GraphicsDevice device, Mesh mesh)
    {
        version = mesh.Version;
        triangles = mesh.TriangleCount;
        int vertexCount = mesh.VertexCount;
        int indexCount = mesh.Triangles.Length;
        (System.Numerics.Vector3 min, System.Numerics.Vector3 max) = mesh.Bounds;
        centre = (min + max) * 0.5f;
        radius = (max - min).Length() * 0.5f;
        if (triangles == 0 || vertexCount == 0)
        {
            Dispose();
            return;
        }
        if (staged.Length != vertexCount)
        {
            staged = new LitVertex[vertexCount];
        }
        System.Numerics.Vector3[] p = mesh.Vertices;
        System.Numerics.Vector3[] n = mesh.Normals;
        Rgba[] c = mesh.Colours;
        for (int i = 0; i < vertexCount; i++)
        {
            staged[i] = new LitVertex(
                Xna.Of(p[i]),
                i < n.Length ? Xna.Of(n[i]) : Vector3.Zero,
                i < c.Length ? Xna.Of(c[i]) : Color.White);
        }
        if (vertices is null || vertices.VertexCount != vertexCount)
        {
            vertices?.Dispose();
            vertices = new VertexBuffer(device, LitVertex.declaration, vertexCount, BufferUsage.WriteOnly);
        }
        vertices.SetData(staged, 0, vertexCount);
        if (indices is null || indices.IndexCount != indexCount)
        {
            indices?.Dispose();
            indices = new IndexBuffer(device, IndexElementSize.ThirtyTwoBits, indexCount, BufferUsage.WriteOnly);
        }
        indices.SetData(mesh.Triangles, 0, indexCount);
    }

    public void Dispose()
    {
        vertices?.Dispose();
        indices?.Dispose();
        vertices = null;
        indices = null;
    }
}
