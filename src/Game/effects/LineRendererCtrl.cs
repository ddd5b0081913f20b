using Kiln;

namespace Tavrin;

/// <summary>Gives a line a two-key colour gradient from a start colour to an end colour, alpha included.</summary>
public class LineRendererCtrl : Component
{
    public LineRenderer? lineRenderer;
    public Rgba startColor = new(0f, 0f, 0f, 0f);
    public Rgba endColor = new(0f, 0f, 0f, 0f);
    public bool onStart = true;
    public bool onUpdate;

    protected override void OnFirstFrame()
    {
        if (onStart)
        {
            Refresh();
        }
    }

    protected override void OnFrame()
    {
        if (onUpdate)
        {
            Refresh();
        }
    }

    /// <summary>Gives the line a new gradient from the two colours.</summary>
    public void Refresh()
    {
        if (lineRenderer is null)
        {
            return;
        }
        var gradient = new ColourGradient();
        gradient.SetKeys(ColorKey(), AlphaKey());
        lineRenderer.colourGradient = gradient;
    }

    public ColourKey[] ColorKey() => [new(startColor, 0f), new(endColor, 1f)];

    public AlphaKey[] AlphaKey() => [new(startColor.A, 0f), new(endColor.A, 1f)];

    public static ColourKey CustomGradientColorKey(Rgba colour, float time) => new(colour, time);

    public static AlphaKey CustomGradientAlphaKey(float alpha, float time) => new(alpha, time);
}
