using Kiln.Mathematics;

namespace Kiln.Animation;

/// <summary>
/// A colour over a time from 0 to 1, built from colour keys and alpha keys that are blended separately.
/// With no colour keys the colour is white; with no alpha keys it is opaque. The keys may come in any order.
/// </summary>
public sealed class ColourGradient
{
    public List<ColourKey> colourKeys = new();
    public List<AlphaKey> alphaKeys = new();
    public GradientBlend blend = GradientBlend.Linear;

    /// <summary>From <paramref name="start"/> at 0 to <paramref name="end"/> at 1, alpha included.</summary>
    public static ColourGradient Between(Rgba start, Rgba end)
    {
        var g = new ColourGradient();
        g.SetKeys(
            new[] { new ColourKey(start, 0f), new ColourKey(end, 1f) },
            new[] { new AlphaKey(start.A, 0f), new AlphaKey(end.A, 1f) });
        return g;
    }

    /// <summary>Replaces both key lists.</summary>
    public void SetKeys(IEnumerable<ColourKey> colours, IEnumerable<AlphaKey> alphas)
    {
        colourKeys = new List<ColourKey>(colours);
        alphaKeys = new List<AlphaKey>(alphas);
    }

    /// <summary>The colour at <paramref name="time"/>, clamped to 0..1.</summary>
    public Rgba Evaluate(float time)
    {
        time = float.IsNaN(time) ? 0f : Math.Clamp(time, 0f, 1f);
        Rgba c = EvaluateColour(time);
        return new Rgba(c.R, c.G, c.B, EvaluateAlpha(time));
    }

    /// <summary>
    /// Whether every time gives the same colour, and which: a burst that asks for many colours in a row then asks once.
    /// Only said where it is exact, bit for bit: no missing keys, key times well inside the float range, channels finite
    /// and no negative zeros (blending a channel with itself adds a zero, which would turn -0 into +0).
    /// </summary>
    public bool IsConstant(out Rgba colour)
    {
        colour = Rgba.White;
        float alpha = 1f;
        ColourKey? first = null;
        foreach (ColourKey k in colourKeys)
        {
            if (k is null || !Plain(k.time) || !Plain(k.colour.R) || !Plain(k.colour.G) || !Plain(k.colour.B))
            {
                return false;
            }
            if (first is null)
            {
                first = k;
            }
            else if (k.colour.R != first.colour.R || k.colour.G != first.colour.G || k.colour.B != first.colour.B)
            {
                return false;
            }
        }
        AlphaKey? firstAlpha = null;
        foreach (AlphaKey k in alphaKeys)
        {
            if (k is null || !Plain(k.time) || !Plain(k.alpha))
            {
                return false;
            }
            if (firstAlpha is null)
            {
                firstAlpha = k;
            }
            else if (k.alpha != firstAlpha.alpha)
            {
                return false;
            }
        }
        if (first is not null)
        {
            colour = first.colour;
        }
        if (firstAlpha is not null)
        {
            alpha = firstAlpha.alpha;
        }
        colour = colour with { A = alpha };
        return true;

        // Finite, not -0, and small enough that a time minus a key's time cannot overflow.
        static bool Plain(float x) => MathF.Abs(x) <= 1e37f && !(x == 0f && float.IsNegative(x));
    }

    private Rgba EvaluateColour(float time)
    {
        (ColourKey? below, ColourKey? above) = Neighbours<ColourKey, ColourTime>(colourKeys, time);
        if (below is null)
        {
            return above?.colour ?? Rgba.White;
        }
        if (above is null || blend == GradientBlend.Fixed)
        {
            return below.colour;
        }
        return Rgba.LerpUnclamped(below.colour, above.colour, (time - below.time) / (above.time - below.time));
    }

    private float EvaluateAlpha(float time)
    {
        (AlphaKey? below, AlphaKey? above) = Neighbours<AlphaKey, AlphaTime>(alphaKeys, time);
        if (below is null)
        {
            return above?.alpha ?? 1f;
        }
        if (above is null || blend == GradientBlend.Fixed)
        {
            return below.alpha;
        }
        return below.alpha + (above.alpha - below.alpha) * (time - below.time) / (above.time - below.time);
    }

    // The latest key at or before the time and the earliest after it. A linear scan needs no sorted list,
    // and gradients hold a handful of keys. The key's time is read through a type, not a delegate: a burst of
    // particles asks a gradient once for each particle.
    private static (T? Below, T? Above) Neighbours<T, TTime>(List<T> keys, float time) where T : class where TTime : IKeyTime<T>
    {
        T? below = null;
        T? above = null;
        foreach (T k in keys)
        {
            float t = TTime.Of(k);
            if (t <= time)
            {
                if (below is null || t >= TTime.Of(below))
                {
                    below = k;
                }
            }
            else if (above is null || t < TTime.Of(above))
            {
                above = k;
            }
        }
        return (below, above);
    }

    private interface IKeyTime<in T>
    {
        static abstract float Of(T key);
    }

    private readonly struct ColourTime : IKeyTime<ColourKey>
    {
        public static float Of(ColourKey key) => key.time;
    }

    private readonly struct AlphaTime : IKeyTime<AlphaKey>
    {
        public static float Of(AlphaKey key) => key.time;
    }
}
