using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using NVector3 = System.Numerics.Vector3;

namespace Kiln.Desktop;

/// <summary>
/// Draws a runtime's scene through one camera: mesh renderers lit by the sunlight, opaque ones first, then
/// see-through ones from back to front, then lines, trails and particles. Renderers that have not changed for
/// <see cref="SettleFrames"/> frames are merged into one vertex and index buffer (one per lit/unlit kind) and
/// drawn in a single call; a renderer that moves leaves the merge and is drawn on its own until it settles again.
/// This file draws the meshes; SceneDrawer.Strips draws lines, trails and particles, SceneDrawer.DebugShapes the
/// debug overlay's shapes, SceneDrawer.World the sky, fog and lights, SceneDrawer.Shadows the contact shadows, SceneDrawer.Culling
/// which renderers drawn on their own are out of the view.
/// </summary>
public sealed partial class SceneDrawer : IDisposable
{
    private static readonly Material defaultMaterial = new(Rgba.White, "Default");

    private readonly GraphicsDevice device;
    private readonly BasicEffect litEffect;
    private readonly BasicEffect flatEffect;
    private readonly BasicEffect stripEffect;
    private readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<MeshRenderer, Tracked> tracked = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> singles = new();
    private readonly List<(MeshRenderer Renderer, float Distance)> seeThrough = new();
    private readonly MergedBatch litBatch = new();
    private readonly MergedBatch flatBatch = new();
    private readonly List<Mesh> unusedMeshes = new();
    private readonly List<MeshRenderer> goneRenderers = new();
    private readonly Func<MeshRenderer, (Mesh Mesh, System.Numerics.Matrix4x4 World, Rgba Colour)> mergedLook;
    private readonly BasicEffect[] effects;
    private VertexPositionColor[] upload = [];
    private long frame;

    private struct Tracked
    {
        public long stamp;
        public Mesh mesh;
        public int meshVersion;
        public Material material;
        public Rgba colour;
        public bool lit;
        public long changedAt;
        public long seen;
        public bool merged;
    }

    public SceneDrawer(GraphicsDevice device)
    {
        this.device = device;
        litEffect = new BasicEffect(device) { LightingEnabled = true, VertexColorEnabled = true, PreferPerPixelLighting = false };
        flatEffect = new BasicEffect(device) { LightingEnabled = false, VertexColorEnabled = true };
        stripEffect = new BasicEffect(device) { LightingEnabled = false, VertexColorEnabled = true };
        effects = [litEffect, flatEffect, stripEffect];
        mergedLook = r =>
        {
            Tracked t = tracked[r];
            return (t.mesh, r.Transform.LocalToWorld, t.colour);
        };
    }

    /// <summary>Off: every renderer is drawn on its own (for comparison).</summary>
    public bool MergeSettled { get; set; } = true;

    /// <summary>Frames a renderer must stay unchanged before it joins the merged buffers.</summary>
    public int SettleFrames { get; set; } = 10;

    /// <summary>
    /// Which triangles are thrown away. The engine's front faces are clockwise as the viewer sees them, and the
    /// mirrored view matrix keeps them so on screen, which is what the library's default culling keeps.
    /// </summary>
    public RasterizerState Culling { get; set; } = RasterizerState.CullCounterClockwise;

    /// <summary>
    /// Off: the merged buffers are drawn whole and the device throws their back faces away (for comparison). On, and
    /// while <see cref="Culling"/> is the default, only the merged triangles facing the camera are drawn.
    /// </summary>
    public bool SkipMergedBackFaces { get; set; } = true;

    /// <summary>Draw calls made by the last <see cref="Draw"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles sent to the device from the merged buffers by the last <see cref="Draw"/>.</summary>
    public int MergedTrianglesDrawn { get; private set; }

    /// <summary>Renderers in the merged buffers after the last <see cref="Draw"/>.</summary>
    public int MergedRenderers { get; private set; }

    /// <summary>Frames so far in which the merged buffers changed (only the renderers that joined or left are written).</summary>
    public int Rebuilds { get; private set; }

    public Matrix View { get; private set; }

    public Matrix Projection { get; private set; }

    /// <summary>
    /// A picture to draw frames into. Its contents are kept when it is set: <see cref="Draw"/> clears it anyway, and
    /// the library clears a discardable target each time it is set, a second full-screen clear every frame that
    /// software GL pays for in full.
    /// </summary>
    public static RenderTarget2D CreateTarget(GraphicsDevice device, int width, int height) =>
        new(device, width, height, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8, 0, RenderTargetUsage.PreserveContents);

    /// <summary>Clears the target with the camera's colour and draws the scene (or only clears, without a camera).</summary>
    public void Draw(Runtime runtime, Camera? camera)
    {
        frame++;
        DrawCalls = 0;
        MergedTrianglesDrawn = 0;
        if (camera is null)
        {
            device.Clear(Color.Black);
            return;
        }
        DrawingRegistry registry = DrawingRegistry.Of(runtime);
        Sky? sky = camera.showSky ? registry.Sky : null;
        // The sky covers every pixel the scene leaves, so with one only the depth needs clearing.
        device.Clear(sky is null ? ClearOptions.Target | ClearOptions.DepthBuffer | ClearOptions.Stencil : ClearOptions.DepthBuffer | ClearOptions.Stencil,
            Xna.Of(camera.clearColour with { A = 1f }), 1f, 0);
        View = Xna.Of(camera.ViewMatrix);
        Projection = Xna.Of(camera.ProjectionMatrix);
        SetView();
        SetFog(sky);
        SetLights(registry.Lights);
        foreach (BasicEffect e in effects)
        {
            e.View = View;
            e.Projection = Projection;
        }

        Sort(registry, camera.Transform.Position);
        device.BlendState = BlendState.Opaque;
        device.DepthStencilState = DepthStencilState.Default;
        device.RasterizerState = Culling;
        DrawMerged(litBatch, litEffect, camera);
        DrawMerged(flatBatch, flatEffect, camera);
        foreach (MeshRenderer r in singles)
        {
            DrawSingle(r, 1f);
        }
        DrawSky(sky);

        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.DepthRead;
        DrawShadows(registry.Shadows);
        seeThrough.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        foreach ((MeshRenderer r, _) in seeThrough)
        {
            DrawSingle(r, (r.sharedMaterial ?? defaultMaterial).colour.A);
        }
        DrawStrips(registry, camera);
        device.BlendState = BlendState.Opaque;
        device.DepthStencilState = DepthStencilState.Default;
        ForgetUnusedMeshes();
    }

    /// <summary>Splits the renderers into merged, single and see-through ones, bringing the merge up to date piece by piece.</summary>
    private void Sort(DrawingRegistry registry, NVector3 eye)
    {
        singles.Clear();
        seeThrough.Clear();
        bool dirty = false;
        int seenCount = 0;
        IReadOnlyList<MeshRenderer> renderers = registry.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            Mesh? mesh = r.mesh;
            if (mesh is null || !r.IsOn)
            {
                continue;
            }
            Material m = r.sharedMaterial ?? defaultMaterial;
            if (m.IsTransparent)
            {
                if (m.colour.A > 0f)
                {
                    seeThrough.Add((r, NVector3.DistanceSquared(eye, CentreOf(r, mesh))));
                }
                continue;
            }
            ref Tracked t = ref CollectionsMarshal.GetValueRefOrAddDefault(tracked, r, out bool known);
            long stamp = r.Transform.Stamp;
            if (!known || t.stamp != stamp || !ReferenceEquals(t.mesh, mesh) || t.meshVersion != mesh.Version
                || !ReferenceEquals(t.material, m) || t.colour != m.colour || t.lit != m.lit)
            {
                if (known && t.merged)
                {
                    BatchOf(t.lit).Remove(r);
                    dirty = true;
                }
                t = new Tracked
                {
                    stamp = stamp,
                    mesh = mesh,
                    meshVersion = mesh.Version,
                    material = m,
                    colour = m.colour,
                    lit = m.lit,
                    changedAt = frame,
                };
            }
            t.seen = frame;
            seenCount++;
            if (!t.merged)
            {
                if (MergeSettled && frame - t.changedAt >= SettleFrames)
                {
                    t.merged = true;
                    BatchOf(t.lit).Add(r, t.mesh, r.Transform.LocalToWorld, t.colour);
                    dirty = true;
                }
                else
                {
                    singles.Add(r);
                }
            }
        }
        if (seenCount != tracked.Count)
        {
            // Some renderer went away (disabled, destroyed or turned see-through).
            goneRenderers.Clear();
            foreach ((MeshRenderer r, Tracked t) in tracked)
            {
                if (t.seen != frame)
                {
                    goneRenderers.Add(r);
                    if (t.merged)
                    {
                        BatchOf(t.lit).Remove(r);
                        dirty = true;
                    }
                }
            }
            foreach (MeshRenderer r in goneRenderers)
            {
                tracked.Remove(r);
            }
            goneRenderers.Clear();
        }
        if (!MergeSettled && (litBatch.Count > 0 || flatBatch.Count > 0))
        {
            ClearMerge();
        }
        else if (dirty)
        {
            Rebuild();
        }
    }

    /// <summary>
    /// Where a see-through renderer is for sorting: the middle of its mesh in the world. Meshes built in world
    /// coordinates (trail segments) all sit at their object's origin, so the object's position would not order them.
    /// </summary>
    private static NVector3 CentreOf(MeshRenderer r, Mesh mesh)
    {
        (NVector3 min, NVector3 max) = mesh.Bounds;
        return r.Transform.PointToWorld((min + max) * 0.5f);
    }

    private void ClearMerge()
    {
        litBatch.Clear();
        flatBatch.Clear();
        foreach (MeshRenderer r in tracked.Keys.ToList())
        {
            ref Tracked t = ref CollectionsMarshal.GetValueRefOrNullRef(tracked, r);
            if (t.merged)
            {
                t.merged = false;
                singles.Add(r);
            }
        }
        MergedRenderers = 0;
    }

    private MergedBatch BatchOf(bool lit) => lit ? litBatch : flatBatch;

    private void Rebuild()
    {
        Rebuilds++;
        litBatch.Upload(device, mergedLook);
        flatBatch.Upload(device, mergedLook);
        MergedRenderers = litBatch.Count + flatBatch.Count;
    }

    private void DrawMerged(MergedBatch batch, BasicEffect effect, Camera camera)
    {
        if (batch.vertexBuffer is null || batch.indexBuffer is null || batch.Triangles == 0)
        {
            return;
        }
        IndexBuffer indices = batch.indexBuffer;
        int triangles = batch.Triangles;
        if (SkipMergedBackFaces && Culling.CullMode == CullMode.CullCounterClockwiseFace)
        {
            // The device would throw them away itself, but only after shading their corners and setting them up.
            batch.SelectFacing(device, camera.orthographic ? camera.Transform.Forward : camera.Transform.Position, camera.orthographic);
            if (batch.FacingTriangles == 0 || batch.facingBuffer is null)
            {
                return;
            }
            indices = batch.facingBuffer;
            triangles = batch.FacingTriangles;
        }
        effect.World = Matrix.Identity;
        effect.DiffuseColor = Vector3.One;
        effect.Alpha = 1f;
        device.SetVertexBuffer(batch.vertexBuffer);
        device.Indices = indices;
        effect.CurrentTechnique.Passes[0].Apply();
        device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, triangles);
        DrawCalls++;
        MergedTrianglesDrawn += triangles;
    }

    private void DrawSingle(MeshRenderer r, float alpha)
    {
        Mesh mesh = r.mesh!;
        GpuMesh gpu = GpuOf(mesh);
        if (gpu.vertices is null || gpu.indices is null || !InView(r, gpu))
        {
            return;
        }
        Material m = r.sharedMaterial ?? defaultMaterial;
        BasicEffect effect = m.lit ? litEffect : flatEffect;
        effect.World = Xna.Of(r.Transform.LocalToWorld);
        effect.DiffuseColor = Xna.Rgb(m.colour);
        effect.Alpha = alpha;
        device.SetVertexBuffer(gpu.vertices);
        device.Indices = gpu.indices;
        effect.CurrentTechnique.Passes[0].Apply();
        device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, gpu.triangles);
        DrawCalls++;
    }

    private GpuMesh GpuOf(Mesh mesh)
    {
        ref GpuMesh? gpu = ref CollectionsMarshal.GetValueRefOrAddDefault(meshes, mesh, out _);
        gpu ??= new GpuMesh();
        if (gpu.version != mesh.Version)
        {
            gpu.Upload(device, mesh);
        }
        gpu.lastUsed = frame;
        return gpu;
    }

    private void ForgetUnusedMeshes()
    {
        if (frame % 600 != 0)
        {
            return;
        }
        // Into a list kept for it, so that the sweep itself leaves nothing for the collector.
        unusedMeshes.Clear();
        foreach ((Mesh m, GpuMesh gpu) in meshes)
        {
            if (frame - gpu.lastUsed > 600)
            {
                unusedMeshes.Add(m);
            }
        }
        foreach (Mesh m in unusedMeshes)
        {
            meshes[m].Dispose();
            meshes.Remove(m);
        }
        unusedMeshes.Clear();
    }

    /// <summary>The vertices in an array kept from frame to frame (the library draws from arrays only).</summary>
    private VertexPositionColor[] Staged(List<VertexPositionColor> vertices)
    {
        if (upload.Length < vertices.Count)
        {
            upload = new VertexPositionColor[Math.Max(vertices.Count, upload.Length * 2)];
        }
        CollectionsMarshal.AsSpan(vertices).CopyTo(upload);
        return upload;
    }

    public void Dispose()
    {
        foreach (GpuMesh m in meshes.Values)
        {
            m.Dispose();
        }
        meshes.Clear();
        litBatch.Clear();
        flatBatch.Clear();
        litEffect.Dispose();
        flatEffect.Dispose();
        stripEffect.Dispose();
        DisposeWorld();
    }
}
