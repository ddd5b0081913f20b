using Kiln;

/// <summary>
/// A UI bar that eases toward a health value and tints its fill from red (empty) to green. The tint is read
/// against a health of 100 whatever the bar's maximum, so a bar of 200 stays fully green above 100.
/// </summary>
public class HealthBar : Component
{
    private const float SMOOTH_TIME = 3.0f;

    [Editable]
    internal float maxHealth = 100f;

    [Editable]
    internal float health = 100f;

    [Editable]
    internal bool resetHealth = false;

    [Editable]
    internal Slider? slider = null;

    [Editable]
    internal UiImage? fillImage = null;

    [Editable]
    internal Rgba healthyColor = new(0f, 1f, 0f, 1f);

    [Editable]
    internal Rgba unHealthyColor = new(1f, 0f, 0f, 1f);

    /// <summary>The health the bar eases toward, kept within 0 and the maximum.</summary>
    public float Health
    {
        get => health;
        set => health = Math.Clamp(value, 0f, Math.Max(0f, maxHealth));
    }

    protected override void OnFirstFrame()
    {
        if (resetHealth)
        {
            Health = maxHealth;
        }
    }

    protected override void OnFrame()
    {
        if (slider is null)
        {
            return;
        }
        float shown = slider.Value;
        float t = Math.Clamp(SMOOTH_TIME * Time.FrameTime, 0f, 1f);
        shown += (health - shown) * t;
        slider.Value = shown;
        if (fillImage is not null)
        {
            float c = Math.Clamp(slider.Value / 100f, 0f, 1f);
            fillImage.colour = new Rgba(
                unHealthyColor.R + (healthyColor.R - unHealthyColor.R) * c,
                unHealthyColor.G + (healthyColor.G - unHealthyColor.G) * c,
                unHealthyColor.B + (healthyColor.B - unHealthyColor.B) * c,
                unHealthyColor.A + (healthyColor.A - unHealthyColor.A) * c);
        }
    }
}
