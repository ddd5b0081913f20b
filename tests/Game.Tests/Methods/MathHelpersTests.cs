/*
 * Checks the float, vector and rotation helpers against tables of values worked out by hand. The
 * tests share no state beyond a tolerance and an up vector, so each stands alone. Where one table
 * covers the three axes, a letter in the row picks the helper to call. Apart from the exact
 * identity case, rotations are compared by the angle between them or by where they turn a vector,
 * because two different quaternions can stand for the same rotation.
 */
using System.Numerics;
using Kiln;
using Tavrin.Methods;

namespace Tavrin.Tests.Methods;

public sealed class MathHelpersTests
{
    private const float EPS = 1e-4f;

    private static readonly Vector3 up = new(0f, 1f, 0f);

    /// <summary>
    /// The expected angles are 90 minus the angle from +X towards +Z counted from 0 up to 360, so
    /// they are not wrapped to ±180: for (1, 0, -1) that is 90 - 315 = -225. Height plays no part,
    /// and points that coincide in X and Z, or are only 0.000001 apart, give 90.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 90f)]
    [InlineData(-1f, 0f, 0f, -90f)]
    [InlineData(0f, 0f, -1f, -180f)]
    [InlineData(1f, 0f, 1f, 45f)]
    [InlineData(1f, 0f, -1f, -225f)]
    [InlineData(-1f, 0f, -1f, -135f)]
    [InlineData(-1f, 0f, 1f, -45f)]
    [InlineData(2f, 7f, 2f, 45f)]
    [InlineData(0f, 0f, 0f, 90f)]
    [InlineData(0f, 3f, 0f, 90f)]
    [InlineData(0f, -3f, 0f, 90f)]
    [InlineData(0f, 0f, 0.000001f, 90f)]
    public void DirectionXZIsTheUnwrappedHeadingFromPlusZTowardsPlusX(float dx, float dy, float dz, float degrees)
    {
        var from = new Vector3(3f, -1f, 2f);
        Assert.Equal(degrees, MathfX.DirectionXZ(from, from + new Vector3(dx, dy, dz)), EPS);
    }

    /// <summary>
    /// A depth of -0 must count as angle 0; taken as a full 360 it would give -270.
    /// </summary>
    [Fact]
    public void DirectionXZOfPlusXIs90WhenTheDepthsDifferOnlyBySignedZero() =>
        Assert.Equal(90f, MathfX.DirectionXZ(Vector3.Zero, new Vector3(1f, 0f, -0f)), EPS);

    /// <summary>
    /// The size is compared without its sign, and strictly: -3 against 2 gives 1, while 2 against 2
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, 0f)]
    [InlineData(-3f, 2f, 1f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-0.5f, 0f, 1f)]
    public void RawIsOneOnlyAboveTheThreshold(float value, float min, float expected) => Assert.Equal(expected, FloatX.Raw(value, min));

    [Fact]
    public void RawDefaultsToAZeroThresholdAndRange01DoesNotClamp()
    {
        Assert.Equal(0f, FloatX.Raw(0f));
        Assert.Equal(1f, FloatX.Raw(1e-6f));
        // A plain division by the second value: 15 / 10 and -2.5 / 10.
        Assert.Equal(1.5f, FloatX.Range01(15f, 10f));
        Assert.Equal(-0.25f, FloatX.Range01(-2.5f, 10f));
    }

    [Fact]
    public void RotationLooksFromTheFirstPointToTheSecondAndIsIdentityForOnePoint()
    {
        var p = new Vector3(1f, 2f, 3f);
        Assert.Equal(Quaternion.Identity, MathfX.Rotation(p, p));
        Assert.Equal(Quaternion.Identity, MathfX.Rotation(p, p + new Vector3(0f, 0f, 0.000001f)));
        Quaternion q = MathfX.Rotation(p, p + new Vector3(5f, 0f, 0f));
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, q);
        Assert.Equal(1f, Vector3.Dot(forward, Vector3.UnitX), EPS);
        // Forward alone would allow a roll about X, so up must stay up too.
        Assert.Equal(1f, Vector3.Dot(Vector3.Transform(up, q), up), EPS);
    }

    [Fact]
    public void CenterDistanceAndMagnitudeMeasureBetweenPoints()
    {
        var a = new Vector3(1f, 2f, 3f);
        var b = new Vector3(4f, 6f, 3f);
        Assert.Equal(new Vector3(2.5f, 4f, 3f), MathfX.CenterOf(a, b));
        Assert.Equal(5f, MathfX.Distance(a, b), EPS);

        Vector3 last = Vector3.Zero;
        // Measures from last to b, then stores b in last, so the second call finds no movement.
        Assert.Equal(b.Length(), MathfX.Magnitude(b, ref last), EPS);
        Assert.Equal(b, last);
        Assert.Equal(0f, MathfX.Magnitude(b, ref last));
    }

    [Theory]
    [InlineData('X', 1f, 2f, 3f, 5f, 5f, 2f, 3f)]
    [InlineData('Y', 1f, 2f, 3f, 0f, 1f, 0f, 3f)]
    [InlineData('Z', 1f, 2f, 3f, -7f, 1f, 2f, -7f)]
    public void IgnoreReplacesOneComponentByTheGivenValue(char axis, float x, float y, float z, float with, float ex, float ey, float ez)
    {
        var v = new Vector3(x, y, z);
        Vector3 r = axis switch
        {
            'X' => Vector3X.IgnoreX(v, with),
            'Y' => Vector3X.IgnoreY(v, with),
            _ => Vector3X.IgnoreZ(v, with),
        };
        Assert.Equal(new Vector3(ex, ey, ez), r);
    }

    [Fact]
    public void IgnoreDefaultsToZero()
    {
        Assert.Equal(new Vector3(1f, 0f, 3f), Vector3X.IgnoreY(new Vector3(1f, 2f, 3f)));
        Assert.Equal(new Vector3(0f, 2f, 3f), Vector3X.IgnoreX(new Vector3(1f, 2f, 3f)));
        Assert.Equal(new Vector3(1f, 2f, 0f), Vector3X.IgnoreZ(new Vector3(1f, 2f, 3f)));
    }

    /// <summary>
    /// The angle is set, not added: 350 overwritten with 10 gives 10. The result is matched as a
    /// rotation, so -90 and 270 are the same.
    /// </summary>
    [Theory]
    [InlineData('Y', 0f, 0f, 0f, 90f, 0f, 90f, 0f)]
    [InlineData('X', 10f, 20f, 30f, 45f, 45f, 20f, 30f)]
    [InlineData('Y', 10f, 20f, 30f, 200f, 10f, 200f, 30f)]
    [InlineData('Z', 10f, 20f, 30f, -90f, 10f, 20f, 270f)]
    [InlineData('Y', 0f, 350f, 0f, 10f, 0f, 10f, 0f)]
    public void OverwriteReplacesOneEulerAngleAndKeepsTheOthers(char axis, float x, float y, float z, float angle, float ex, float ey, float ez)
    {
        Quaternion q = Euler.ToRotation(x, y, z);
        Quaternion r = axis switch
        {
            'X' => QuaternionX.OverwriteX(q, angle),
            'Y' => QuaternionX.OverwriteY(q, angle),
            _ => QuaternionX.OverwriteZ(q, angle),
        };
        Assert.True(Rotations.AngleBetween(Euler.ToRotation(ex, ey, ez), r) < 0.01f, $"{Euler.FromRotation(r)}");
    }

    /// <summary>
    /// The expected turn is built without Euler, so an error shared by both Euler conversions would
    /// show here.
    /// </summary>
    [Fact]
    public void OverwriteYOfIdentityIsAQuarterTurnAboutY() =>
        Assert.True(Rotations.AngleBetween(Quaternion.CreateFromAxisAngle(up, MathF.PI / 2f), QuaternionX.OverwriteY(Quaternion.Identity, 90f)) < 0.01f);
}
