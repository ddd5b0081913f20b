using System.Numerics;
using Kiln.Mathematics;

namespace Kiln.Core;

/// <summary>
/// Rays, lines and wire shapes recorded for the host's debug overlay. Recording is off unless the host or a
/// test turns it on, so it costs nothing in normal play.
/// </summary>
public sealed class DebugDrawing
{
    private readonly List<DebugShape> shapes = new();
    private readonly Clock clock;

    internal DebugDrawing(Clock clock) => this.clock = clock;

    public bool Recording { get; set; }

    public IReadOnlyList<DebugShape> Shapes => shapes;

    public void Line(Vector3 from, Vector3 to, Rgba colour, float seconds = 0f) => Add(DebugShapeKind.Line, from, to, colour, seconds);

    public void Ray(Vector3 origin, Vector3 direction, Rgba colour, float seconds = 0f) => Add(DebugShapeKind.Line, origin, origin + direction, colour, seconds);

    public void WireBox(Vector3 centre, Vector3 size, Rgba colour, float seconds = 0f) => Add(DebugShapeKind.WireBox, centre, size, colour, seconds);

    public void WireSphere(Vector3 centre, float radius, Rgba colour, float seconds = 0f) => Add(DebugShapeKind.WireSphere, centre, new Vector3(radius, 0f, 0f), colour, seconds);

    private void Add(DebugShapeKind kind, Vector3 a, Vector3 b, Rgba colour, float seconds)
    {
        if (Recording)
        {
            shapes.Add(new DebugShape(kind, a, b, colour, clock.SinceStart + seconds));
        }
    }

    /// <summary>Forgets the shapes whose time is over; a shape with no duration lasts one frame.</summary>
    internal void EndFrame()
    {
        if (shapes.Count == 0)
        {
            return;
        }
        double now = clock.SinceStart;
        int kept = 0;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (shapes[i].Until > now)
            {
                shapes[kept++] = shapes[i];
            }
        }
        shapes.RemoveRange(kept, shapes.Count - kept);
    }

    public void Clear() => shapes.Clear();
}
