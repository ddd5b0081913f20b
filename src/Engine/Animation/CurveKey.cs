namespace Kiln.Animation;

/// <summary>
/// One key of a <see cref="FloatCurve"/>: a value at a time, with the slopes (value per second) that the curve
/// arrives with and leaves with. A non-finite tangent makes the segment on that side a step.
/// </summary>
public sealed class CurveKey
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public CurveKey()
    {
    }

    public CurveKey(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public override string ToString() => $"({time}, {value}, in {inTangent}, out {outTangent})";
}
