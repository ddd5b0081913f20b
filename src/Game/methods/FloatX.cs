namespace Tavrin.Methods;

/// <summary>Float helpers.</summary>
public static class FloatX
{
    /// <summary>1 when |<paramref name="value"/>| is greater than <paramref name="minValue"/>, else 0 (equal gives 0).</summary>
    public static float Raw(float value, float minValue = 0f) => MathF.Abs(value) > minValue ? 1f : 0f;

    /// <summary><paramref name="value"/> as a share of <paramref name="maxRange"/>, not clamped.</summary>
    public static float Range01(float value, float maxRange) => value / maxRange;
}
