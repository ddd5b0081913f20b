using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;
using NMatrix = System.Numerics.Matrix4x4;
using NVector3 = System.Numerics.Vector3;
using NVector4 = System.Numerics.Vector4;

namespace Kiln.Desktop;

/// <summary>
/// Many renderers' triangles in world space, in one vertex and one index buffer, kept up piece by piece: each
/// renderer holds a slot of the buffers; one that leaves turns its triangles into empty ones and frees its slot for
/// the next renderer of the same size, and only the changed stretch of each buffer is sent to the device. When
/// freed slots make up most of the buffers they are packed again from scratch.
/// Each triangle's plane is kept beside it, so that for the eye of the frame the triangles the device would throw
/// away as back faces can be left out of the draw (<see cref="SelectFacing"/>): a software device shades their
/// vertices and sets them up before it finds that out.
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

    /// <summary>How far behind a triangle's plane, in world units, the eye must be for the triangle to be left out.</summary>
    public const float BEHIND = 0.5f;

    // For a view along a direction: the cosine past which a triangle counts as facing away.
    private const float EDGE_ON = 0.01f;

    // Per triangle: the unit normal of its front face in the world and its plane's distance from the origin along
    // it (zero for a triangle with no area, which is always kept).
    private NVector4[] planes = new NVector4[512];
    // The triangles facing the eye of the last selection, and the eye they were chosen for.
    private int[] facing = [];
    private bool facingStale = true;
    private NVector3 facingEye;
    private bool facingOrthographic;
    public DynamicIndexBuffer? facingBuffer;

    private readonly record struct Slot(int Vertex, int Vertices, int Index, int Indices);

    public int Count => slots.Count;

    public int Triangles { get; private set; }

    /// <summary>Triangles in <see cref="facingBuffer"/> after the last <see cref="SelectFacing"/>.</summary>
    public int FacingTriangles { get; private set; }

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
        facingStale = true;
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
        FacingTriangles = 0;
        facingStale = true;
        DropBuffers();
        ResetTouched();
    }

    /// <summary>
    /// Puts into <see cref="facingBuffer"/> every triangle the device would not throw away as a back face when seen
    /// from <paramref name="eye"/> (for an orthographic view: when looking along <paramref name="eye"/>), in the
    /// buffers' order, so that the picture is the same as with every triangle drawn. Only a triangle the eye is well
    /// behind is left out (<see cref="BEHIND"/> for a view from a point), never one seen almost edge-on, and the
    /// choice holds until the eye has moved half that far or the buffers changed: a camera that follows the runner
    /// chooses again every few frames, not every frame.
    /// </summary>
    public void SelectFacing(GraphicsDevice device, NVector3 eye, bool orthographic)
    {
        bool holds = orthographic ? eye == facingEye : NVector3.DistanceSquared(eye, facingEye) <= BEHIND * BEHIND / 4f;
        if (!facingStale && orthographic == facingOrthographic && holds)
        {
            return;
        }
        Grow(ref facing, indexCount);
        int kept = 0;
        for (int i = 0; i < indexCount; i += 3)
        {
            int a = indices[i];
            int b = indices[i + 1];
            int c = indices[i + 2];
            if (a == b && b == c)
            {
                // A freed slot's empty triangle.
                continue;
            }
            NVector4 plane = planes[i / 3];
            var normal = new NVector3(plane.X, plane.Y, plane.Z);
            // How far the eye is in front of the triangle's plane (for a view along a direction: the cosine
            // between the triangle's front and the way back to the viewer).
            float front = orthographic ? -NVector3.Dot(normal, eye) : NVector3.Dot(normal, eye) - plane.W;
            if (front < (orthographic ? -EDGE_ON : -BEHIND))
            {
                continue;
            }
            facing[kept++] = a;
            facing[kept++] = b;
            facing[kept++] = c;
        }
        FacingTriangles = kept / 3;
        facingStale = false;
        facingEye = eye;
        facingOrthographic = orthographic;
        if (kept == 0)
        {
            return;
        }
        if (facingBuffer is null || facingBuffer.IndexCount < kept)
        {
            facingBuffer?.Dispose();
            facingBuffer = new DynamicIndexBuffer(device, IndexElementSize.ThirtyTwoBits, Math.Max(kept, facing.Length), BufferUsage.WriteOnly);
        }
        // A fresh store each time, so that a frame the device may still be drawing from is never waited for.
        facingBuffer.SetData(facing, 0, kept, SetDataOptions.Discard);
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
        Grow(ref planes, (indexCount + tn) / 3);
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
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            // From the positions as the device gets them.
            NVector3 a = Numeric(vertices[slot.Vertex + triangles[i]].position);
            NVector3 b = Numeric(vertices[slot.Vertex + triangles[i + 1]].position);
            NVector3 c = Numeric(vertices[slot.Vertex + triangles[i + 2]].position);
            NVector3 normal = NVector3.Cross(b - a, c - a);
            float length = normal.Length();
            planes[(slot.Index + i) / 3] = length > 1e-12f ? new NVector4(normal / length, NVector3.Dot(normal / length, a)) : default;
        }
        facingStale = true;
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

    private static NVector3 Numeric(Microsoft.Xna.Framework.Vector3 v) => new(v.X, v.Y, v.Z);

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
        facingBuffer?.Dispose();
        vertexBuffer = null;
        indexBuffer = null;
        facingBuffer = null;
        facingStale = true;
    }
}
