using System.Numerics;
using Kiln;
using Tavrin.Methods;

/// <summary>
/// Draws a line between two transforms, shortened about its middle to the share <see cref="t"/> of each half, with a
/// width that shrinks as the line grows (<see cref="widthUnit"/> over the length, at least 0.05), and can copy the
/// line's end colours into two materials.
/// </summary>
[Needs(typeof(LineRenderer))]
public class LineConnector : Component
{
    private const float MIN_WIDTH = 0.05f;

    // Below this length the ends count as one point: the width would be a division by nothing.
    private const float COINCIDENT = 1e-6f;

    public LineRenderer? lineRenderer;
    public Transform? point1;
    public Transform? point2;
    public Vector3 offset = Vector3.Zero;
    public float t = 0.5f;
    public float widthUnit;
    public bool applyColorsToMaterials;
    public Material? material1;
    public Material? material2;

    protected override void OnAfterFrame()
    {
        Line();
        ApplyColorsToMaterials();
    }

    // An author moving an end outside play sees the line follow.
    protected override void OnEditorChange()
    {
        Line();
        ApplyColorsToMaterials();
    }

    /// <summary>Sets the line's two points and its width from the two ends.</summary>
    internal void Line()
    {
        if (lineRenderer is null || point1 is null || point2 is null)
        {
            return;
        }
        Vector3 a = point1.Position + offset;
        Vector3 b = point2.Position + offset;
        Vector3 c = MathfX.CenterOf(a, b);
        float k = Math.Clamp(t, 0f, 1f);
        Vector3 p0 = c + (a - c) * k;
        Vector3 p1 = c + (b - c) * k;
        lineRenderer.PointCount = 2;
        lineRenderer.SetPoint(0, p0);
        lineRenderer.SetPoint(1, p1);
        float length = (p0 - p1).Length();
        float w = length > COINCIDENT ? Math.Max(widthUnit / length, MIN_WIDTH) : MIN_WIDTH;
        lineRenderer.endWidth = w;
        lineRenderer.startWidth = w;
    }

    /// <summary>When switched on, the first material takes the line's start colour and the second its end colour.</summary>
    internal void ApplyColorsToMaterials()
    {
        if (!applyColorsToMaterials || lineRenderer is null)
        {
            return;
        }
        if (material1 is not null)
        {
            material1.colour = lineRenderer.StartColourShown;
        }
        if (material2 is not null)
        {
            material2.colour = lineRenderer.EndColourShown;
        }
    }
}
