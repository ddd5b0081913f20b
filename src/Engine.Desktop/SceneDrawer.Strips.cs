using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using NVector3 = System.Numerics.Vector3;

namespace Kiln.Desktop;

// Lines, trails and particles: bands and quads that face the eye, gathered into one list and drawn in one call.
public sealed partial class SceneDrawer
{
    private readonly List<VertexPositionColor> strips = new();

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
            IReadOnlyList<Particle> live = set.Live;
            Mesh? shape = set.mesh is { TriangleCount: > 0 } m ? m : null;
            for (int i = 0; i < live.Count; i++)
            {
                Particle p = live[i];
                float size = set.SizeAt(p.Progress);
                Color colour = Xna.Premultiplied(set.ColourOf(p));
                if (shape is not null)
                {
                    AddShape(shape, p.position, size, colour);
                    continue;
                }
                float half = size / 2f;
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

    /// <summary>A copy of a particle mesh scaled by <paramref name="size"/> about <paramref name="at"/>, in one flat colour.</summary>
    private void AddShape(Mesh shape, NVector3 at, float size, Color colour)
    {
        NVector3[] v = shape.Vertices;
        int[] t = shape.Triangles;
        for (int i = 0; i < t.Length; i++)
        {
            strips.Add(new VertexPositionColor(Xna.Of(at + v[t[i]] * size), colour));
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
}
