namespace Kiln.Animation;

/// <summary>An opacity of a <see cref="ColourGradient"/> at a time from 0 to 1.</summary>
public sealed class AlphaKey
{
    public float alpha = 1f;
    public float time;

    public AlphaKey()
    {
    }

    public AlphaKey(float alpha, float time)
    {
        this.alpha = alpha;
        this.time = time;
    }
}
