using System.Numerics;
using Kiln.Core;
using Kiln.Mathematics;

namespace Kiln.Drawing;

/// <summary>
/// Leaves a fading strip behind its moving object: a point is laid each time the object has moved
/// <see cref="minVertexDistance"/> since the last one, and a point older than <see cref="time"/> seconds goes.
/// Width and colour run from their start values at the object to their end values at the oldest point.
/// </summary>
public sealed class TrailRenderer : Component
{
    private readonly List<TrailPoint> trail = new();

    /// <summary>Seconds a point lives.</summary>
    public float time = 1f;

    public float minVertexDistance = 0.1f;
    public float startWidth = 0.2f;
    public float endWidth = 0f;
    public Rgba startColour = Rgba.White;
    public Rgba endColour = new(1f, 1f, 1f, 0f);

    /// <summary>False: no new points are laid; the old ones still fade out.</summary>
    public bool emitting = true;

    /// <summary>The laid points, oldest first; the object's own position is drawn after the newest.</summary>
    public IReadOnlyList<TrailPoint> Points => trail;

    public void Clear() => trail.Clear();

    protected override void OnEnable()
    {
        trail.Clear();
        DrawingRegistry.Of(Runtime).trailRenderers.Add(this);
    }

    protected override void OnDisable() => DrawingRegistry.Of(Runtime).trailRenderers.Remove(this);

    protected override void OnAfterFrame()
    {
        double now = Time.SinceStart;
        int expired = 0;
        while (expired < trail.Count && now - trail[expired].Born >= time)
        {
            expired++;
        }
        trail.RemoveRange(0, expired);
        if (!emitting)
        {
            return;
        }
        Vector3 here = Transform.Position;
        if (trail.Count == 0 || Vector3.Distance(trail[^1].Position, here) >= minVertexDistance)
        {
            trail.Add(new TrailPoint(here, now));
        }
    }

    /// <summary>Share of its life a point born at <paramref name="born"/> has used, 0 new, 1 gone.</summary>
    public float AgeOf(double born) => time <= 0f ? 1f : Math.Clamp((float)((Time.SinceStart - born) / time), 0f, 1f);
}
