using System.Numerics;
using Kiln;

/// <summary>
/// A beam from the object along its forward axis that bounces off colliders tagged "Edges" and ends on the first
/// other collider it meets: at most <see cref="reflections"/> casts a frame, so at most that many points after the
/// start. A cast that meets nothing adds the far point at <see cref="maxLength"/>, and every pass left adds it again.
/// </summary>
[Needs(typeof(LineRenderer))]
public class LiserProjector : Component
{
    private const string EDGES = "Edges";

    // A bounced leg starts this far off the face it left, so that it cannot meet that face again at distance 0.
    private const float SURFACE_STEP = 1e-3f;

    // Working state of each frame's casts, open to look at; never authored.
    [RuntimeOnly]
    public Ray ray;

    [RuntimeOnly]
    public RayHit hit;
    public LineRenderer? lineRenderer;
    public int reflections;
    public int maxLength;

    protected override void OnFrame() => Project();

    /// <summary>Casts the beam and sets the line's points.</summary>
    internal void Project()
    {
        if (lineRenderer is null)
        {
            return;
        }
        Vector3 start = Transform.Position;
        ray = new Ray(start, Transform.Forward);
        lineRenderer.PointCount = 1;
        lineRenderer.SetPoint(0, start);
        for (int i = 0; i < reflections; i++)
        {
            hit = Runtime.Physics.CastRay(ray, maxLength);
            int last = lineRenderer.PointCount;
            lineRenderer.PointCount = last + 1;
            if (hit.Hit)
            {
                lineRenderer.SetPoint(last, hit.Point);
                Vector3 d = ray.Direction;
                Vector3 n = hit.Normal;
                ray = new Ray(hit.Point + n * SURFACE_STEP, d - 2f * Vector3.Dot(d, n) * n);
                if (!string.Equals(hit.Tag, EDGES, StringComparison.Ordinal))
                {
                    break;
                }
            }
            else
            {
                lineRenderer.SetPoint(last, ray.Origin + ray.Direction * maxLength);
            }
        }
    }
}
