using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using NMatrix = System.Numerics.Matrix4x4;
using NVector3 = System.Numerics.Vector3;

namespace Kiln.Desktop;

/// <summary>
/// Draws a runtime's scene through one camera: mesh renderers lit by the sunlight, opaque ones first, then
/// see-through ones from back to front, then lines, trails and particles. Renderers that have not changed for
/// <see cref="SettleFrames"/> frames are merged into one vertex and index buffer (one per lit/unlit kind) and
/// drawn in a single call; a renderer that moves leaves the merge and is drawn on its own until it settles again.
/// </summary>
public sealed class SceneDrawer : IDisposable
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
    private readonly List<VertexPositionColor> strips = new();
    private readonly List<VertexPositionColor> debugLines = new();
    private readonly List<Mesh> unusedMeshes = new();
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

    /// <summary>Draw calls made by the last <see cref="Draw"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Renderers in the merged buffers after the last <see cref="Draw"/>.</summary>
    public int MergedRenderers { get; private set; }

    /// <summary>Times the merged buffers were rebuilt so far.</summary>
    public int Rebuilds { get; private set; }

    public Matrix View { get; private set; }

    public Matrix Projection { get; private set; }

    /// <summary>Clears the target with the camera's colour and draws the scene (or only clears, without a camera).</summary>
    public void Draw(Runtime runtime, Camera? camera)
    {
        frame++;
        DrawCalls = 0;
        if (camera is null)
        {
            device.Clear(Color.Black);
            return;
        }
        device.Clear(Xna.Of(camera.clearColour with { A = 1f }));
        View = Xna.Of(camera.ViewMatrix);
        Projection = Xna.Of(camera.ProjectionMatrix);
        DrawingRegistry registry = DrawingRegistry.Of(runtime);
        SetLight(registry.Sun);
        foreach (BasicEffect e in effects)
        {
            e.View = View;
            e.Projection = Projection;
        }

        Sort(registry, camera.Transform.Position);
        device.BlendState = BlendState.Opaque;
        device.DepthStencilState = DepthStencilState.Default;
        device.RasterizerState = Culling;
        DrawMerged(litBatch, litEffect);
        DrawMerged(flatBatch, flatEffect);
        foreach (MeshRenderer r in singles)
        {
            DrawSingle(r, 1f);
        }

        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.DepthRead;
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

    private void SetLight(Sunlight? sun)
    {
        NVector3 direction = sun is not null ? sun.Transform.Forward : NVector3.Normalize(new NVector3(-0.45f, -0.75f, 0.5f));
        Rgba colour = sun?.colour ?? Rgba.White;
        float intensity = sun?.intensity ?? 1f;
        Rgba ambient = sun?.ambient ?? new Rgba(0.35f, 0.35f, 0.38f);
        litEffect.DirectionalLight0.Enabled = true;
        litEffect.DirectionalLight0.Direction = Xna.Of(direction);
        litEffect.DirectionalLight0.DiffuseColor = Xna.Rgb(colour) * intensity;
        litEffect.DirectionalLight0.SpecularColor = Vector3.Zero;
        litEffect.DirectionalLight1.Enabled = false;
        litEffect.DirectionalLight2.Enabled = false;
        litEffect.AmbientLightColor = Xna.Rgb(ambient);
        litEffect.SpecularColor = Vector3.Zero;
        litEffect.EmissiveColor = Vector3.Zero;
    }

    /// <summary>Splits the renderers into merged, single and see-through ones, rebuilding the merge if it changed.</summary>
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
                    seeThrough.Add((r, NVector3.DistanceSquared(eye, r.Transform.Position)));
                }
                continue;
            }
            ref Tracked t = ref CollectionsMarshal.GetValueRefOrAddDefault(tracked, r, out bool known);
            long stamp = r.Transform.Stamp;
            if (!known || t.stamp != stamp || !ReferenceEquals(t.mesh, mesh) || t.meshVersion != mesh.Version
                || !ReferenceEquals(t.material, m) || t.colour != m.colour || t.lit != m.lit)
            {
                dirty |= known && t.merged;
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
            var gone = new List<MeshRenderer>();
            foreach ((MeshRenderer r, Tracked t) in tracked)
            {
                if (t.seen != frame)
                {
                    gone.Add(r);
                    dirty |= t.merged;
                }
            }
            foreach (MeshRenderer r in gone)
            {
                tracked.Remove(r);
            }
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

    private void Rebuild()
    {
        Rebuilds++;
        litBatch.Begin();
        flatBatch.Begin();
        int merged = 0;
        foreach (MeshRenderer r in tracked.Keys)
        {
            ref Tracked t = ref CollectionsMarshal.GetValueRefOrNullRef(tracked, r);
            if (!t.merged && frame - t.changedAt < SettleFrames)
            {
                continue;
            }
            t.merged = true;
            merged++;
            (t.lit ? litBatch : flatBatch).Append(t.mesh, r.Transform.LocalToWorld, t.colour);
        }
        litBatch.Upload(device);
        flatBatch.Upload(device);
        MergedRenderers = merged;
    }

    private void DrawMerged(MergedBatch batch, BasicEffect effect)
    {
        if (batch.vertexBuffer is null || batch.indexBuffer is null || batch.Triangles == 0)
        {
            return;
        }
        effect.World = Matrix.Identity;
        effect.DiffuseColor = Vector3.One;
        effect.Alpha = 1f;
        device.SetVertexBuffer(batch.vertexBuffer);
        device.Indices = batch.indexBuffer;
        effect.CurrentTechnique.Passes[0].Apply();
        device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, batch.Triangles);
        DrawCalls++;
    }

    private void DrawSingle(MeshRenderer r, float alpha)
    {
        Mesh mesh = r.mesh!;
        GpuMesh gpu = GpuOf(mesh);
        if (gpu.vertices is null || gpu.indices is null)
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

    // ---- lines, trails, particles ----------------------------------------------------------------

    private void DrawStrips(DrawingRegistry registry, Camera camera)
    {
        strips.Clear();
        NVector3 eye = camera.Transform.Position;
        // Index loops throughout: a foreach over the registry's read-only lists boxes an enumerator every frame.
        IReadOnlyList<LineRenderer> lines = registry.LineRenderers;
        for (int i = 0; i < lines.Count; i++)
        {
            LineRenderer line = lines[i];
            if (line.IsOn && line.PointCount >= 2)
            {
                var source = new LineStrip(line);
                AddStrip(line.PointCount, ref source, eye);
            }
        }
        IReadOnlyList<TrailRenderer> trails = registry.TrailRenderers;
        for (int i = 0; i < trails.Count; i++)
        {
            AddTrail(trails[i], eye);
        }
        NVector3 right = camera.Transform.Right;
        NVector3 up = camera.Transform.Up;
        IReadOnlyList<Particles> sets = registry.ParticleSets;
        for (int s = 0; s < sets.Count; s++)
        {
            Particles set = sets[s];
            if (!set.IsOn)
            {
                continue;
            }
            Rgba tint = set.material?.colour ?? Rgba.White;
            IReadOnlyList<Particle> live = set.Live;
            for (int i = 0; i < live.Count; i++)
            {
                Particle p = live[i];
                float progress = p.Progress;
                float half = set.SizeAt(progress) / 2f;
                Rgba c = set.ColourAt(progress);
                Color colour = Xna.Premultiplied(new Rgba(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A));
                AddQuad(p.position - right * half - up * half, p.position - right * half + up * half,
                    p.position + right * half + up * half, p.position + right * half - up * half, colour, colour);
            }
        }
        if (strips.Count == 0)
        {
            return;
        }
        device.RasterizerState = RasterizerState.CullNone;
        stripEffect.World = Matrix.Identity;
        stripEffect.CurrentTechnique.Passes[0].Apply();
        device.DrawUserPrimitives(PrimitiveType.TriangleList, Staged(strips), 0, strips.Count / 3);
        DrawCalls++;
        device.RasterizerState = Culling;
    }

    private void AddTrail(TrailRenderer trail, NVector3 eye)
    {
        if (!trail.IsOn)
        {
            return;
        }
        var source = new TrailStrip(trail);
        int n = trail.Points.Count + 1;
        if (n >= 2)
        {
            AddStrip(n, ref source, eye);
        }
    }

    /// <summary>
    /// Where a strip's points are and how wide and what colour it is at each. The strip is read through a struct
    /// so that drawing lines and trails every frame makes no closures for the collector.
    /// </summary>
    private interface IStripSource
    {
        NVector3 Point(int i);

        float Width(int i);

        Rgba Colour(int i);
    }

    /// <summary>A line's points, with width and colour running from the first point to the last.</summary>
    private readonly struct LineStrip(LineRenderer line) : IStripSource
    {
        private readonly float last = line.PointCount - 1;

        public NVector3 Point(int i) => line.WorldPoint(i);

        public float Width(int i) => line.WidthAt(i / last);

        public Rgba Colour(int i) => line.ColourAt(i / last);
    }

    /// <summary>
    /// A trail from its object (index 0, the newest end) back through the laid points from the newest to the
    /// oldest, with width and colour following each point's age.
    /// </summary>
    private readonly struct TrailStrip(TrailRenderer trail) : IStripSource
    {
        private readonly IReadOnlyList<TrailPoint> laid = trail.Points;
        private readonly NVector3 head = trail.Transform.Position;

        public NVector3 Point(int i) => i == 0 ? head : laid[laid.Count - i].Position;

        public float Width(int i) => trail.startWidth + (trail.endWidth - trail.startWidth) * Age(i);

        public Rgba Colour(int i) => Rgba.Lerp(trail.startColour, trail.endColour, Age(i));

        private float Age(int i) => i == 0 ? 0f : trail.AgeOf(laid[laid.Count - i].Born);
    }

    /// <summary>A flat band through n points that turns about its own line to face the eye.</summary>
    private void AddStrip<TSource>(int n, ref TSource source, NVector3 eye) where TSource : struct, IStripSource
    {
        NVector3 prevA = default, prevB = default;
        Color prevC = default;
        for (int i = 0; i < n; i++)
        {
            NVector3 p = source.Point(i);
            NVector3 along = source.Point(Math.Min(n - 1, i + 1)) - source.Point(Math.Max(0, i - 1));
            NVector3 side = NVector3.Cross(along, eye - p);
            float len = side.Length();
            side = len > 1e-8f ? side / len : new NVector3(0f, 1f, 0f);
            side *= source.Width(i) / 2f;
            NVector3 a = p - side;
            NVector3 b = p + side;
            Color c = Xna.Premultiplied(source.Colour(i));
            if (i > 0)
            {
                AddQuad(prevA, prevB, b, a, prevC, c);
            }
            prevA = a;
            prevB = b;
            prevC = c;
        }
    }

    private void AddQuad(NVector3 a, NVector3 b, NVector3 c, NVector3 d, Color first, Color second)
    {
        var va = new VertexPositionColor(Xna.Of(a), first);
        var vb = new VertexPositionColor(Xna.Of(b), first);
        var vc = new VertexPositionColor(Xna.Of(c), second);
        var vd = new VertexPositionColor(Xna.Of(d), second);
        strips.Add(va);
        strips.Add(vb);
        strips.Add(vc);
        strips.Add(va);
        strips.Add(vc);
        strips.Add(vd);
    }

    // ---- debug shapes ----------------------------------------------------------------------------

    /// <summary>Draws the recorded debug lines and wire shapes over everything, with the matrices of the last <see cref="Draw"/>.</summary>
    public void DrawDebugShapes(IReadOnlyList<DebugShape> shapes)
    {
        debugLines.Clear();
        for (int i = 0; i < shapes.Count; i++)
        {
            DebugShape s = shapes[i];
            Color c = Xna.Of(s.Colour with { A = 1f });
            switch (s.Kind)
            {
                case DebugShapeKind.Line:
                    AddLine(s.A, s.B, c);
                    break;
                case DebugShapeKind.WireBox:
                    AddWireBox(s.A, s.B / 2f, c);
                    break;
                case DebugShapeKind.WireSphere:
                    AddWireSphere(s.A, s.B.X, c);
                    break;
            }
        }
        if (debugLines.Count == 0)
        {
            return;
        }
        device.BlendState = BlendState.Opaque;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = RasterizerState.CullNone;
        stripEffect.View = View;
        stripEffect.Projection = Projection;
        stripEffect.World = Matrix.Identity;
        stripEffect.CurrentTechnique.Passes[0].Apply();
        device.DrawUserPrimitives(PrimitiveType.LineList, Staged(debugLines), 0, debugLines.Count / 2);
        DrawCalls++;
        device.DepthStencilState = DepthStencilState.Default;
        device.RasterizerState = Culling;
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

    private void AddLine(NVector3 a, NVector3 b, Color c)
    {
        debugLines.Add(new VertexPositionColor(Xna.Of(a), c));
        debugLines.Add(new VertexPositionColor(Xna.Of(b), c));
    }

    private void AddWireBox(NVector3 centre, NVector3 half, Color c)
    {
        NVector3 Corner(int i) => centre + new NVector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
        for (int i = 0; i < 8; i++)
        {
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                if ((i & bit) == 0)
                {
                    AddLine(Corner(i), Corner(i | bit), c);
                }
            }
        }
    }

    private void AddWireSphere(NVector3 centre, float radius, Color c)
    {
        const int SEGMENTS = 32;
        for (int axis = 0; axis < 3; axis++)
        {
            for (int i = 0; i < SEGMENTS; i++)
            {
                NVector3 a = Circle(axis, i * MathF.Tau / SEGMENTS) * radius + centre;
                NVector3 b = Circle(axis, (i + 1) * MathF.Tau / SEGMENTS) * radius + centre;
                AddLine(a, b, c);
            }
        }
    }

    private static NVector3 Circle(int axis, float angle)
    {
        float x = MathF.Cos(angle);
        float y = MathF.Sin(angle);
        return axis switch { 0 => new NVector3(0f, x, y), 1 => new NVector3(x, 0f, y), _ => new NVector3(x, y, 0f) };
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
    }
}
