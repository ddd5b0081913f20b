/*
 * Drives three components through test frames: Animation, which applies a curve to position or
 * scale, AnimationDamage, which blinks renderers, and Rotate, which spins its object. Tween and
 * Blinking build the configured object; the tests then start it by hand, step frames of a chosen
 * length and compare values and callback counts with a worked timeline. The expected lists depend
 * on the frame length, so changing one means working out the other again. Most tweens turn off
 * onStart so that nothing moves before Play.
 */
using System.Numerics;
using Kiln;

namespace Tavrin.Tests.Effects;

/// <summary>The curve tween, the blink and the spin.</summary>
public class TweenTests : EffectTest
{
    /// <summary>
    /// The three components differ, so a value written to or read from the wrong axis shows up.
    /// </summary>
    private static readonly Vector3 start = new(1f, 2f, 3f);

    private Animation Tween(Action<Animation> setup, Animation.Type type = Animation.Type.Position) =>
        Put("Tweened", o =>
        {
            o.Transform.Position = start;
            // Position and scale start at the same value, so one table of expected results serves
            // both types.
            o.Transform.LocalScale = start;
            o.Add<Animation>(a =>
            {
                a.type = type;
                a.onStart = false;
                // Runs after the defaults above, so a test can replace them; the loop test sets
                // its type this way.
                setup(a);
            });
        }).Get<Animation>()!;

    /// <summary>
    /// Worked for a curve that is 0.5 throughout. XYZ replaces the vector, or adds to it when
    /// increasement is set. A single axis adds to the start value in either case, and increasement
    /// adds the start once more: for Y, 2 + 0.5 = 2.5 and 2 + 2 + 0.5 = 4.5. An axis outside the
    /// enum gives zero.
    /// </summary>
    public static readonly TheoryData<Animation.Axis, bool, Vector3> axes = new()
    {
        { Animation.Axis.XYZ, false, new Vector3(0.5f) },
        { Animation.Axis.XYZ, true, new Vector3(1.5f, 2.5f, 3.5f) },
        { Animation.Axis.X, false, new Vector3(1.5f, 2f, 3f) },
        // With the start value added as well, it enters the moving component twice.
        { Animation.Axis.X, true, new Vector3(2.5f, 2f, 3f) },
        { Animation.Axis.Y, false, new Vector3(1f, 2.5f, 3f) },
        { Animation.Axis.Y, true, new Vector3(1f, 4.5f, 3f) },
        { Animation.Axis.Z, false, new Vector3(1f, 2f, 3.5f) },
        { Animation.Axis.Z, true, new Vector3(1f, 2f, 6.5f) },
        { (Animation.Axis)7, false, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(axes))]
    public void TheAxisTableMapsTheCurveValueOntoTheStartValue(Animation.Axis axis, bool increasement, Vector3 expected)
    {
        foreach (Animation.Type type in new[] { Animation.Type.Position, Animation.Type.LocalScale })
        {
            Animation a = Tween(a =>
            {
                a.axis = axis;
                a.increasement = increasement;
                a.curve = FloatCurve.Constant(0f, 1f, 0.5f);
            }, type);

            // No frame is run after this, so the checks below see what Play does by itself.
            a.Play();

            // The start value shows at once, before any frame.
            Assert.Equal(start, a.OriginType);
            Assert.Equal(expected, type == Animation.Type.Position ? a.Transform.Position : a.Transform.LocalScale);
        }
    }

    [Fact]
    public void APlayWaitsItsDelayThenSamplesBelowTheLengthThenCompletesOnceAndSwitchesItselfOff()
    {
        int completed = 0;
        int passes = 0;
        int ends = 0;
        Animation a = Tween(a =>
        {
            a.axis = Animation.Axis.Y;
            a.curve = FloatCurve.Linear(0f, 0f, 1f, 1f);
            a.startDelay = 0.5f;
            a.onStartAnimationEvent = FlowScene.Counting(() => passes++);
            a.onCompleteEvent = FlowScene.Counting(() => ends++);
        });

        a.Play(() => completed++);
        var heights = new List<float>();
        var done = new List<int>();
        for (int i = 0; i < 8; i++)
        {
            Frames(1, 0.3f);
            // Taken relative to the start and rounded, so that float error from adding 0.3
            // repeatedly does not break the exact comparison.
            heights.Add(MathF.Round(a.Transform.Position.Y - start.Y, 3));
            done.Add(completed);
        }

        // Two frames of delay (0.6 s >= 0.5 s), then t = 0, 0.3, 0.6, 0.9; the value at the length is never applied.
        Assert.Equal([0f, 0f, 0.3f, 0.6f, 0.9f, 0.9f, 0.9f, 0.9f], heights);
        // The callback comes in the sixth frame, when t would be 1.2 and past the curve's length
        // of 1. The 0.1 s by which the delay overran is not carried into the pass, which still
        // begins at t = 0.
        Assert.Equal([0, 0, 0, 0, 0, 1, 1, 1], done);
        Assert.Equal((1, 1), (passes, ends));
        Assert.False(a.Enabled);
        Assert.Equal(new Vector2(start.X, start.Z), new Vector2(a.Transform.Position.X, a.Transform.Position.Z));
    }

    [Fact]
    public void ALoopCallsItsCompletionOnceStartsEveryPassAndNeverEnds()
    {
        int completed = 0;
        int passes = 0;
        int ends = 0;
        Animation a = Tween(a =>
        {
            a.type = Animation.Type.LocalScale;
            a.loop = true;
            a.curve = FloatCurve.Linear(0f, 1f, 0.5f, 2f);
            a.onStartAnimationEvent = FlowScene.Counting(() => passes++);
            a.onCompleteEvent = FlowScene.Counting(() => ends++);
        });

        a.Play(() => completed++);
        Frames(31, 0.1f);

        // Each pass samples 0, 0.1 ... 0.4 over five frames; the first begins a frame after the play (frames 1, 6 ... 31).
        Assert.Equal(1, completed);
        Assert.Equal(7, passes);
        // A loop raises the start event on every pass, but its end event is not raised even though
        // the completion callback has been called.
        Assert.Equal(0, ends);
        Assert.True(a.Enabled);
        Assert.InRange(a.Transform.LocalScale.X, 1f, 2f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACurveWithoutKeysCompletesAtOnceAndLeavesTheObjectAsItWas(bool loop)
    {
        int completed = 0;
        Animation a = Tween(a =>
        {
            a.type = Animation.Type.LocalScale;
            a.curve = new FloatCurve();
            a.loop = loop;
        });

        a.Play(() => completed++);
        Frames(1, 0.1f);
        Assert.Equal(1, completed);
        // A loop of empty passes goes on one pass a frame rather than all at once.
        Frames(10, 0.1f);

        Assert.Equal(0f, a.Length);
        Assert.Equal(start, a.Transform.LocalScale);
        Assert.Equal(1, completed);
        // A single play switches the component off when it completes, while a loop stays on even
        // though its passes are empty.
        Assert.Equal(loop, a.Enabled);
    }

    [Fact]
    public void AtSpeedZeroThePassNeverCompletesAndTheObjectKeepsTheStartOfTheCurve()
    {
        int completed = 0;
        Animation a = Tween(a =>
        {
            a.axis = Animation.Axis.X;
            a.speed = 0f;
            a.curve = FloatCurve.Linear(0f, 0.25f, 1f, 1f);
        });

        a.Play(() => completed++);
        Frames(50, 0.1f);

        Assert.Equal(0, completed);
        // Time stands still at speed 0, so the curve keeps giving its first value, 0.25, which is
        // added to the start's x.
        Assert.Equal(start + new Vector3(0.25f, 0f, 0f), a.Transform.Position);
    }

    [Fact]
    public void OnStartTheTweenPlaysByItselfBeforeTheFirstFrame()
    {
        // Type, axis and onStart are left unset, so this also pins the defaults: the tween starts
        // by itself and sets the scale on all three axes.
        SceneObject o = Put("Pulse", o => o.Add<Animation>(a => a.curve = FloatCurve.Constant(0f, 1f, 3f)));
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        Frames(1, 0.1f);
        Assert.Equal(new Vector3(3f), o.Transform.LocalScale);
    }

    private (AnimationDamage Blink, MeshRenderer[] Renderers) Blinking(float time, float speed, bool startShown = true)
    {
        // One renderer goes into the skinned list and the other into the plain list, so a blink
        // that handled just one of them would be noticed.
        MeshRenderer[] renderers = [.. new[] { "Body", "Head" }.Select(n => Put(n, o => o.Add<MeshRenderer>()).Get<MeshRenderer>()!)];
        foreach (MeshRenderer r in renderers)
        {
            r.Enabled = startShown;
        }
        AnimationDamage blink = Put("Runner", o => o.Add<AnimationDamage>(d =>
        {
            d.skinnedMeshRenderers = [renderers[0]];
            d.meshRenderers = [renderers[1]];
            d.time = time;
            d.speed = speed;
        })).Get<AnimationDamage>()!;
        // Lets the component start before a test runs its routine.
        Frames(1, 0.05f);
        return (blink, renderers);
    }

    [Fact]
    public void ABlinkRunsWholeHiddenAndShownCyclesAndEndsShown()
    {
        (AnimationDamage blink, MeshRenderer[] renderers) = Blinking(time: 0.25f, speed: 10f);
        int completed = 0;
        blink.StartRoutine(blink.Play(() => completed++));

        // The first entry is taken before a frame has run, so it shows that starting the routine
        // hides the renderers at once.
        var shown = new List<bool> { renderers[0].Enabled };
        // The bound ends the loop if the blink never completes, so the test fails instead of
        // hanging.
        while (completed == 0 && shown.Count < 100)
        {
            Frames(1, 0.05f);
            Assert.Equal(renderers[0].Enabled, renderers[1].Enabled);
            shown.Add(renderers[0].Enabled);
        }

        // 0.25 s of blinking at 0.1 s a phase: the timer is still running after the first cycle, so a second whole
        // one follows; the test before a third finds it run out, and the sequence completes shown.
        Assert.Equal(1, completed);
        // At speed 10 a phase lasts 0.1 s, two frames of 0.05 s, and a whole cycle 0.2 s. The nine
        // entries are the one before the first frame plus eight frames, or two cycles, although
        // the time asked for was 0.25 s.
        Assert.Equal([false, false, true, true, false, false, true, true, true], shown);
        Assert.True(renderers.All(r => r.Enabled));
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(-1f, 10f)]
    [InlineData(1f, 0f)]
    [InlineData(1f, -5f)]
    public void ABlinkWithNoTimeOrNoRateCompletesAtOnceAndLeavesTheRenderersAsTheyAre(float time, float speed)
    {
        (AnimationDamage blink, MeshRenderer[] renderers) = Blinking(time, speed, startShown: false);
        int completed = 0;

        blink.StartRoutine(blink.Play(() => completed++));

        // Checked before a frame runs: the callback has to come from starting the routine. The
        // later check shows that it is not called again.
        Assert.Equal(1, completed);
        Frames(10, 0.05f);
        Assert.Equal(1, completed);
        Assert.True(renderers.All(r => !r.Enabled));
    }

    [Theory]
    [InlineData(true, 45f)]
    [InlineData(false, 0f)]
    public void ASpinTurnsItsObjectAboutItsOwnAxisByTheRateTimesTheFrameTime(bool onUpdate, float degrees)
    {
        SceneObject o = Put("Diamond", o =>
        {
            o.Transform.Rotation = Euler.ToRotation(0f, 0f, 45f);
            o.Add<Rotate>(r =>
            {
                r.speed = new Vector3(0f, 90f, 0f);
                r.onUpdate = onUpdate;
            });
        });

        // Ten frames of 0.05 s at 90 degrees a second give the 45 degrees of the first row; with
        // onUpdate off the object keeps its rotation.
        Frames(10, 0.05f);

        // About its own y, which the 45 degree roll has tipped over.
        Quaternion expected = Euler.ToRotation(0f, 0f, 45f) * Euler.ToRotation(0f, degrees, 0f);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, o.Transform.Rotation)) > 0.9999f, $"{Euler.FromRotation(o.Transform.Rotation)}");
    }
}
