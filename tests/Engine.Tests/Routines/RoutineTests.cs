/*
 * Checks when routines, iterators that yield Wait values, take their steps relative to a
 * component's frame callbacks, and what ends them. The tests put a Host on a scene object, start
 * an iterator on it from its first frame or straight from the test body, advance with Frames, then
 * compare a journal or a step counter. A routine started from the test body takes its first step
 * before any frame has run, so the step counts include that one.
 */
namespace Kiln.Tests.Routines;

public class RoutineTests : EngineTest
{
    private sealed class Host : Component
    {
        public readonly List<string> journal = new();
        /// <summary>
        /// Set in the Add callback, so it is in place before the first frame. When it is null no
        /// routine starts by itself and the test calls StartRoutine.
        /// </summary>
        public Func<Host, IEnumerator<Wait>>? onFirst;

        protected override void OnFirstFrame()
        {
            if (onFirst is not null)
            {
                StartRoutine(onFirst(this));
            }
        }

        protected override void OnFrame() => journal.Add($"frame {Time.FrameCount}");
    }

    private static IEnumerator<Wait> TwoFrames(Host h)
    {
        h.journal.Add($"step 1 @ {h.Time.FrameCount}");
        yield return Wait.Frame;
        h.journal.Add($"step 2 @ {h.Time.FrameCount}");
        yield return Wait.Frame;
        h.journal.Add($"step 3 @ {h.Time.FrameCount}");
    }

    [Fact]
    public void FirstStepRunsAtOnceAndEachFrameWaitResumesAfterTheNextFramesSteps()
    {
        var h = CreateObject("H").Add<Host>(x => x.onFirst = TwoFrames);
        Frames(4);
        // Frame 1 starts the routine in OnFirstFrame, so step 1 precedes "frame 1". From frame 2
        // on, OnFrame runs before the waiting routine resumes.
        Assert.Equal(
            new[] { "step 1 @ 1", "frame 1", "frame 2", "step 2 @ 2", "frame 3", "step 3 @ 3", "frame 4" },
            h.journal);
    }

    [Fact]
    public void StartRoutineRunsTheFirstStepBeforeReturning()
    {
        var h = CreateObject("H").Add<Host>();
        bool ran = false;
        IEnumerator<Wait> Body()
        {
            ran = true;
            yield return Wait.Frame;
        }
        Routine r = h.StartRoutine(Body());
        Assert.True(ran);
        Assert.True(r.IsRunning);
    }

    [Fact]
    public void SecondsWaitUsesScaledTime()
    {
        var h = CreateObject("H").Add<Host>();
        long resumed = -1;
        IEnumerator<Wait> Body()
        {
            yield return Wait.Seconds(0.5f);
            resumed = h.Time.FrameCount;
        }
        Runtime.Time.Scale = 0.5f;
        h.StartRoutine(Body());
        // At scale 0.5 a wait of 0.5 scaled seconds lasts 1 unscaled second, which is 60 frames of
        // 1/60 s, so after 59 it must still be waiting.
        Frames(59);
        Assert.Equal(-1, resumed);
        Frames(1);
        Assert.Equal(60, resumed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RoutineEndsWhenItsObjectIsDeactivatedOrDestroyed(bool deactivate)
    {
        var h = CreateObject("H").Add<Host>();
        int steps = 0;
        IEnumerator<Wait> Body()
        {
            while (true)
            {
                steps++;
                yield return Wait.Frame;
            }
        }
        Routine r = h.StartRoutine(Body());
        // One step at the start and one in each of these frames make 3.
        Frames(2);
        if (deactivate)
        {
            h.Owner.IsActive = false;
            // Switching back on before the next frame shows that deactivation ends the routine for
            // good instead of pausing it.
            h.Owner.IsActive = true;
        }
        else
        {
            h.Owner.Destroy();
        }
        Frames(3);
        Assert.False(r.IsRunning);
        // A destroyed object is present until the end of its frame, so its routine takes that frame's step.
        Assert.Equal(deactivate ? 3 : 4, steps);
    }

    [Fact]
    public void DisablingTheComponentAloneKeepsTheRoutine()
    {
        var h = CreateObject("H").Add<Host>();
        int steps = 0;
        IEnumerator<Wait> Body()
        {
            while (true)
            {
                steps++;
                yield return Wait.Frame;
            }
        }
        h.StartRoutine(Body());
        h.Enabled = false;
        Frames(2);
        Assert.Equal(3, steps);
    }

    [Fact]
    public void WaitForAnotherRoutineResumesAfterItEnds()
    {
        var h = CreateObject("H").Add<Host>();
        var order = new List<string>();
        IEnumerator<Wait> Inner()
        {
            order.Add("inner 1");
            yield return Wait.Frame;
            order.Add("inner 2");
        }
        IEnumerator<Wait> Outer()
        {
            order.Add("outer 1");
            // Inner starts while this yield's argument is evaluated, so "inner 1" is logged before
            // Outer begins to wait.
            yield return Wait.For(h.StartRoutine(Inner()));
            order.Add("outer 2");
        }
        h.StartRoutine(Outer());
        Frames(3);
        Assert.Equal(new[] { "outer 1", "inner 1", "inner 2", "outer 2" }, order);
    }
}
