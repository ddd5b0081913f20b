using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;
using NMatrix = System.Numerics.Matrix4x4;
using NVector3 = System.Numerics.Vector3;

namespace Kiln.Desktop;

/// <summary>Many renderers' triangles in world space, in one vertex and one index buffer.</summary>
internal sealed class MergedBatch
{
    private readonly List<LitVertex> vertices = new();
    private readonly List<int> indices = new();
    public VertexBuffer? vertexBuffer;
    public IndexBuffer? indexBuffer;

    public int Count { get; private set; }

    public int Triangles { get; private set; }

    public void Begin()
    {
        vertices.Clear();
        indices.Clear();
        Count = 0;
    }

    public void Append(Mesh mesh, in NMatrix world, Rgba colour)
    {
        NMatrix.Invert(world, out NMatrix inverse);
        NMatrix normalMatrix = NMatrix.Transpose(inverse);
        int first = vertices.Count;
        System.Numerics.Vector3[] p = mesh.Vertices;
        System.Numerics.Vector3[] n = mesh.Normals;
        Rgba[] tint = mesh.Colours;
        for (int i = 0; i < p.Length; i++)
        {
            NVector3 normal = i < n.Length ? NVector3.TransformNormal(n[i], normalMatrix) : NVector3.Zero;
            float len = normal.Length();
            if (len > 1e-12f)
            {
                normal /= len;
            }
            Rgba c = i < tint.Length ? new Rgba(colour.R * tint[i].R, colour.G * tint[i].G, colour.B * tint[i].B) : colour;
            vertices.Add(new LitVertex(Xna.Of(NVector3.Transform(p[i], world)), Xna.Of(normal), Xna.Of(c with { A = 1f })));
        }
        foreach (int index in mesh.Triangles)
        {
            indices.Add(first + index);
        }
        Count++;
    }

    public void Upload(GraphicsDevice device)
    {
        vertexBuffer?.Dispose();
        indexBuffer?.Dispose();
        vertexBuffer = null;
        indexBuffer = null;
        Triangles = indices.Count / 3;
        if (Triangles == 0)
        {
            return;
        }
        vertexBuffer = new VertexBuffer(device, LitVertex.declaration, vertices.Count, BufferUsage.WriteOnly);
        vertexBuffer.SetData(CollectionsMarshal.AsSpan(vertices).ToArray());
        indexBuffer = new IndexBuffer(device, IndexElementSize.ThirtyTwoBits, indices.Count, BufferUsage.WriteOnly);
        indexBuffer.SetData(CollectionsMarshal.AsSpan(indices).ToArray());
    }

    public void Clear()
    {
        Begin();
        Triangles = 0;
        vertexBuffer?.Dispose();
        indexBuffer?.Dispose();
        vertexBuffer = null;
        indexBuffer = null;
    }
}
