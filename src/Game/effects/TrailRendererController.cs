using Kiln;

/// <summary>Keeps a trail's start and end colours on a material's colour, with alphas of their own.</summary>
public class TrailRendererController : Component
{
    public TrailRenderer? trailRenderer;
    public Material? material;
    public float startAlpha = 1f;
    public float endAlpha;

    protected override void OnFrame() => SetByMaterialColor();

    public void SetByMaterialColor()
    {
        if (trailRenderer is null || material is null)
        {
            return;
        }
        Rgba c = material.colour;
        trailRenderer.startColour = c with { A = startAlpha };
        trailRenderer.endColour = c with { A = endAlpha };
    }
}
