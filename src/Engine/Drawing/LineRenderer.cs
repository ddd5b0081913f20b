using System.Numerics;

namespace Kiln;

/// <summary>
/// A line through a list of points, drawn as a flat strip that turns to face the camera. Width and colour run
/// from their start values at the first point to their end values at the last.
/// </summary>
public sealed class LineRenderer : Component
{
    public List<Vector3> points = new();

    /// <summary>True: the points are world positions; false: they are in this object's space.</summary>
    public bool useWorldSpace = true;

    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public Rgba startColour = Rgba.White;
    public Rgba endColour = Rgba.White;

    /// <summary>When set, the line's colour along its length; the start and end colours are then not used.</summary>
    public ColourGradient? colourGradient;

    public int PointCount
    {
        get => points.Count;
        set
        {
            int count = Math.Max(0, value);
            if (count < points.Count)
            {
                points.RemoveRange(count, points.Count - count);
            }
            while (points.Count < count)
            {
                points.Add(points.Count > 0 ? points[^1] : Vector3.Zero);
            }
        }
    }

    public Vector3 GetPoint(int index) => points[index];

    public void SetPoint(int index, Vector3 position) => points[index] = position;

    public void SetPoints(IEnumerable<Vector3> positions)
    {
        points.Clear();
        points.AddRange(positions);
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 WorldPoint(int index) => useWorldSpace ? points[index] : Transform.PointToWorld(points[index]);

    /// <summary>The colour at share <paramref name="t"/> (0 first point, 1 last) of the line.</summary>
    public Rgba ColourAt(float t) => colourGradient?.Evaluate(t) ?? Rgba.Lerp(startColour, endColour, t);

    /// <summary>The colour drawn at the first point.</summary>
    public Rgba StartColourShown => ColourAt(0f);

    /// <summary>The colour drawn at the last point.</summary>
    public Rgba EndColourShown => ColourAt(1f);

    public float WidthAt(float t) => startWidth + (endWidth - startWidth) * Math.Clamp(t, 0f, 1f);

    protected override void OnEnable() => DrawingRegistry.Of(Runtime).lineRenderers.Add(this);

    protected override void OnDisable() => DrawingRegistry.Of(Runtime).lineRenderers.Remove(this);
}
