/*
 * Checks a keyed curve's value at, between and beyond its keys, and that its keys end up in time
 * order. Cases names a curve, and the theory looks that name up in the table of factories, so a
 * new case needs a matching entry there.
 */
namespace Kiln.Tests.Animation;

public class FloatCurveTests
{
    // Keys (0, 0, out 2), (1, 1, flat), (3, -1, slope -1); the values between keys are worked out by hand
    // from the Hermite basis, e.g. at 0.5: h10 * 1 * 2 + h01 * 1 = 0.125 * 2 + 0.5 = 0.75.
    private static FloatCurve Shaped(CurveWrap before = CurveWrap.Hold, CurveWrap after = CurveWrap.Hold) =>
        new(new CurveKey(0f, 0f, 0f, 2f), new CurveKey(1f, 1f), new CurveKey(3f, -1f, -1f, -1f)) { before = before, after = after };

    /// <summary>
    /// Factories rather than curves, so each case evaluates a newly built one and cannot be
    /// affected by another.
    /// </summary>
    private static readonly Dictionary<string, Func<FloatCurve>> curves = new()
    {
        ["shaped"] = () => Shaped(),
        ["looping"] = () => Shaped(CurveWrap.Loop, CurveWrap.Loop),
        ["ping-pong"] = () => Shaped(CurveWrap.PingPong, CurveWrap.PingPong),
        ["linear"] = () => FloatCurve.Linear(0f, 10f, 2f, 20f),
        ["ease"] = () => FloatCurve.EaseInOut(0f, 0f, 1f, 1f),
        ["constant"] = () => FloatCurve.Constant(0f, 1f, 5f),
        ["step"] = () => new FloatCurve(new CurveKey(0f, 0f, 0f, float.PositiveInfinity), new CurveKey(1f, 1f)),
        ["repeated time"] = () => new FloatCurve(new CurveKey(0f, 0f), new CurveKey(1f, 0f), new CurveKey(1f, 5f), new CurveKey(2f, 5f)),
        ["single"] = () => new FloatCurve(new CurveKey(4f, 7f)),
        ["empty"] = () => new FloatCurve(),
    };

    /// <summary>
    /// The shaped curve spans 3, so looping takes 3.5 to 0.5 and -0.5 to 2.5, while ping-pong runs
    /// back and takes 3.5 to 2.5. An infinite outgoing slope holds the key's value until the next
    /// key, hence 0 at 0.99. Where two keys share time 1, the later one wins and gives 5.
    /// </summary>
    public static TheoryData<string, float, float> Cases => new()
    {
        { "shaped", 0f, 0f },
        { "shaped", 1f, 1f },
        { "shaped", 3f, -1f },
        { "shaped", 0.5f, 0.75f },
        { "shaped", 1.5f, 0.78125f },
        { "shaped", 2f, 0.25f },
        { "shaped", 2.5f, -0.40625f },
        { "shaped", -5f, 0f },
        { "shaped", 10f, -1f },
        { "looping", 3.5f, 0.75f },
        { "looping", 4f, 1f },
        { "looping", -0.5f, -0.40625f },
        { "ping-pong", 3.5f, -0.40625f },
        { "ping-pong", 5.5f, 0.75f },
        { "ping-pong", -0.5f, 0.75f },
        { "linear", 0.5f, 12.5f },
        { "linear", 2f, 20f },
        { "linear", 3f, 20f },
        { "ease", 0.25f, 0.15625f },
        { "ease", 0.5f, 0.5f },
        { "constant", 0.3f, 5f },
        { "constant", -1f, 5f },
        { "step", 0.99f, 0f },
        { "step", 1f, 1f },
        { "repeated time", 0.5f, 0f },
        { "repeated time", 1f, 5f },
        { "single", -3f, 7f },
        { "single", 9f, 7f },
        { "empty", 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EvaluatesAtBetweenAndBeyondItsKeys(string curve, float time, float expected)
    {
        Assert.Equal(expected, curves[curve]().Evaluate(time), 5);
    }

    [Fact]
    public void KeysAddedOrListedOutOfOrderEndUpInTimeOrder()
    {
        var curve = new FloatCurve();
        curve.AddKey(2f, 20f);
        curve.AddKey(0f, 0f);
        // AddKey returns the index where the key landed: time 1 goes between 0 and 2.
        Assert.Equal(1, curve.AddKey(1f, 10f));
        Assert.Equal(new[] { 0f, 1f, 2f }, curve.keys.Select(k => k.time));

        // Filling the list directly skips AddKey's ordering, so SortKeys has to run before EndTime
        // and Evaluate are used. Half way between two flat keys of 0 and 2 the value is 1.
        var byHand = new FloatCurve { keys = { new CurveKey(2f, 2f), new CurveKey(0f, 0f) } };
        byHand.SortKeys();
        Assert.Equal(2f, byHand.EndTime);
        Assert.Equal(1f, byHand.Evaluate(1f), 5);
    }
}
