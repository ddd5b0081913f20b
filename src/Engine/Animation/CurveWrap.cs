namespace Kiln.Animation;

/// <summary>What a <see cref="FloatCurve"/> does outside the span of its keys.</summary>
public enum CurveWrap
{
    /// <summary>Keeps the value of the nearest end key.</summary>
    Hold = 0,

    /// <summary>Repeats the span of the keys.</summary>
    Loop = 1,

    /// <summary>Runs the span forwards, then backwards, and so on.</summary>
    PingPong = 2,
}
