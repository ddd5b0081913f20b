using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;
using NMatrix = System.Numerics.Matrix4x4;
using NVector3 = System.Numerics.Vector3;

namespace Kiln.Desktop;

/// <summary>
/// Many renderers' triangles in world space, in one vertex and one index buffer, kept up piece by piece: each
/// renderer holds a slot of the buffers; one that leaves turns its triangles into empty ones and frees its slot for
/// the next renderer of the same size, and only the changed stretch of each buffer is sent to the device. When
/// freed slots make up most of the buffers they are packed again from scratch.
/// </summary>
internal sealed class MergedBatch
{
    private readonly Dictionary<MeshRenderer, Slot> slots = new(ReferenceEqualityComparer.Instance);
    private readonly List<Slot> free = new();
    private LitVertex[] vertices = new LitVertex[1024];
    private int[] indices = new int[1536];
    private int vertexCount;
    private int indexCount;
    private int freeIndices;
    // The stretches written since the last upload; a new buffer takes everything.
    private int vertexFrom = int.MaxValue;
    private int vertexTo;
    private int indexFrom = int.MaxValue;
    private int indexTo;
    private bool wholeUpload;
    public VertexBuffer? vertexBuffer;
    public IndexBuffer? indexBuffer;

    private readonly record struct Slot(int Vertex, int Vertices, int Index, int Indices);

    public int Count => slots.Count;

    public int Triangles { get; private set; }

    public bool Holds(MeshRenderer r) => slots.ContainsKey(r);

    public void Add(MeshRenderer r, Mesh mesh, in NMatrix world, Rgba colour)
    {
        int vn = mesh.Vertices.Length;
        int tn = mesh.Triangles.Length;
        Slot slot = Take(vn, tn);
        slots[r] = slot;
        Write(slot, mesh, world, colour);
    }

    /// <summary>Takes the renderer's triangles out: they stay in the buffers as empty ones until the slot is used again.</summary>
    public void Remove(MeshRenderer r)
    {
        if (!slots.Remove(r, out Slot slot))
        {
            return;
        }
        Array.Fill(indices, slot.Vertex, slot.Index, slot.Indices);
        Touch(ref indexFrom, ref indexTo, slot.Index, slot.Indices);
        free.Add(slot);
        freeIndices += slot.Indices;
    }

    /// <summary>Sends what changed to the device, packing the buffers first when they are mostly empty slots.</summary>
    public void Upload(GraphicsDevice device, Func<MeshRenderer, (Mesh Mesh, NMatrix World, Rgba Colour)> look)
    {
        if (free.Count > 0 && freeIndices * 2 > indexCount)
        {
            Pack(look);
        }
        Triangles = indexCount / 3;
        if (Triangles == 0)
        {
            DropBuffers();
            ResetTouched();
            return;
        }
        if (vertexBuffer is null || vertexBuffer.VertexCount < vertexCount || indexBuffer is null || indexBuffer.IndexCount < indexCount)
        {
            DropBuffers();
            vertexBuffer = new VertexBuffer(device, LitVertex.declaration, vertices.Length, BufferUsage.WriteOnly);
            indexBuffer = new IndexBuffer(device, IndexElementSize.ThirtyTwoBits, indices.Length, BufferUsage.WriteOnly);
            wholeUpload = true;
        }
        if (wholeUpload)
        {
            vertexBuffer.SetData(vertices, 0, vertexCount);
            indexBuffer.SetData(indices, 0, indexCount);
        }
        else
        {
            if (vertexTo > vertexFrom)
            {
                vertexBuffer.SetData(vertexFrom * LitVertex.SIZE, vertices, vertexFrom, vertexTo - vertexFrom, LitVertex.SIZE);
            }
            if (indexTo > indexFrom)
            {
                indexBuffer.SetData(indexFrom * sizeof(int), indices, indexFrom, indexTo - indexFrom);
            }
        }
        ResetTouched();
    }

    public void Clear()
    {
        slots.Clear();
        free.Clear();
        vertexCount = 0;
        indexCount = 0;
        freeIndices = 0;
        Triangles = 0;
        DropBuffers();
        ResetTouched();
    }

    private Slot Take(int vn, int tn)
    {
        for (int i = free.Count - 1; i >= 0; i--)
        {
            Slot s = free[i];
            if (s.Vertices == vn && s.Indices == tn)
            {
                free.RemoveAt(i);
                freeIndices -= tn;
                return s;
            }
        }
        Grow(ref vertices, vertexCount + vn);
        Grow(ref indices, indexCount + tn);
        var made = new Slot(vertexCount, vn, indexCount, tn);
        vertexCount += vn;
        indexCount += tn;
        return made;
    }

    private void Write(Slot slot, Mesh mesh, in NMatrix world, Rgba colour)
    {
        NMatrix.Invert(world, out NMatrix inverse);
        NMatrix normalMatrix = NMatrix.Transpose(inverse);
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
            vertices[slot.Vertex + i] = new LitVertex(Xna.Of(NVector3.Transform(p[i], world)), Xna.Of(normal), Xna.Of(c with { A = 1f }));
        }
        int[] triangles = mesh.Triangles;
        for (int i = 0; i < triangles.Length; i++)
        {
            indices[slot.Index + i] = slot.Vertex + triangles[i];
        }
        Touch(ref vertexFrom, ref vertexTo, slot.Vertex, slot.Vertices);
        Touch(ref indexFrom, ref indexTo, slot.Index, slot.Indices);
    }

    /// <summary>Writes every renderer again, one after another, without the freed slots.</summary>
    private void Pack(Func<MeshRenderer, (Mesh Mesh, NMatrix World, Rgba Colour)> look)
    {
        var members = new List<MeshRenderer>(slots.Keys);
        slots.Clear();
        free.Clear();
        freeIndices = 0;
        vertexCount = 0;
        indexCount = 0;
        foreach (MeshRenderer r in members)
        {
            (Mesh mesh, NMatrix world, Rgba colour) = look(r);
            Add(r, mesh, world, colour);
        }
        wholeUpload = true;
    }

    private static void Touch(ref int from, ref int to, int start, int count)
    {
        from = Math.Min(from, start);
        to = Math.Max(to, start + count);
    }

    private void ResetTouched()
    {
        vertexFrom = int.MaxValue;
        vertexTo = 0;
        indexFrom = int.MaxValue;
        indexTo = 0;
        wholeUpload = false;
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (needed > array.Length)
        {
            Array.Resize(ref array, Math.Max(needed, array.Length * 2));
        }
    }

    private void DropBuffers()
    {
        vertexBuffer?.Dispose();
        indexBuffer?.Dispose();
        vertexBuffer = null;
        indexBuffer = null;
    }
}
