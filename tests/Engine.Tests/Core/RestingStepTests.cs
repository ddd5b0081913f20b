namespace Kiln.Tests.Core;

/// <summary>
/// A component may leave its per-frame or after-frame steps while it has nothing to do, and come back: it must
/// step again in the frame it is woken (once), and resting must not bend the enable and disable rules.
/// </summary>
public class RestingStepTests : EngineTest
{
    private readonly List<string> journal = new();

    /// <summary>Journals its steps; rests after each one when told to, and can be woken from outside.</summary>
    private sealed class Sleeper : Component
    {
        public List<string> journal = null!;
        public bool afterFrame;
        public bool restAfterEachStep = true;

        protected override void OnFrame() => Step("frame", afterFrame: false);

        protected override void OnAfterFrame() => Step("after", afterFrame: true);

        private void Step(string name, bool afterFrame)
        {
            if (afterFrame != this.afterFrame)
            {
                return;
            }
            journal.Add($"{Time.FrameCount}.{name}");
            if (restAfterEachStep)
            {
                Rest();
            }
        }

        public void Rest()
        {
            if (afterFrame)
            {
                RestAfterFrame();
            }
            else
            {
                RestFrame();
            }
        }

        public void Wake()
        {
            if (afterFrame)
            {
                WakeAfterFrame();
            }
            else
            {
                WakeFrame();
            }
        }
    }

    /// <summary>Runs an action in its per-frame step of a given frame.</summary>
    private sealed class Waker : Component
    {
        public Dictionary<long, Action> at = new();

        protected override void OnFrame()
        {
            if (at.TryGetValue(Time.FrameCount, out Action? act))
            {
                act();
            }
        }
    }

    private (Sleeper Sleeper, Waker Waker) Build(bool afterFrame)
    {
        // The waker steps first, so a wake in its step comes before the sleeper's own turn would have.
        Waker waker = CreateObject("Waker").Add<Waker>();
        Sleeper sleeper = CreateObject("Sleeper").Add<Sleeper>(s =>
        {
            s.journal = journal;
            s.afterFrame = afterFrame;
        });
        return (sleeper, waker);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARestingComponentStepsOnlyInTheFramesItIsWokenInAndOnlyOnceThere(bool afterFrame)
    {
        (Sleeper sleeper, Waker waker) = Build(afterFrame);
        string step = afterFrame ? "after" : "frame";
        waker.at[4] = () => sleeper.Wake();
        // Woken twice, and put to rest and woken again in between: still one step.
        waker.at[6] = () =>
        {
            sleeper.Wake();
            sleeper.Rest();
            sleeper.Wake();
            sleeper.Wake();
        };

        Frames(8);

        Assert.Equal([$"1.{step}", $"4.{step}", $"6.{step}"], journal);
    }

    [Fact]
    public void AComponentWokenAfterItsStepInAFrameDoesNotStepTwiceThere()
    {
        (Sleeper sleeper, Waker waker) = Build(afterFrame: false);
        sleeper.restAfterEachStep = false;
        // In frame 3 the sleeper steps, then rests and wakes again from the after-frame of another component.
        CreateObject("Late").Add<LateWaker>(l => l.act = () =>
        {
            if (Runtime.Time.FrameCount == 3)
            {
                sleeper.Rest();
                sleeper.Wake();
            }
        });

        Frames(4);

        Assert.Equal(["1.frame", "2.frame", "3.frame", "4.frame"], journal);
        Assert.NotNull(waker);
    }

    private sealed class LateWaker : Component
    {
        public Action act = null!;

        protected override void OnAfterFrame() => act();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RestingOutlastsASwitchOffAndAWakeWhileOffWaitsForTheSwitchOn(bool afterFrame)
    {
        (Sleeper sleeper, Waker waker) = Build(afterFrame);
        string step = afterFrame ? "after" : "frame";
        waker.at[3] = () => sleeper.Enabled = false;
        waker.at[4] = () => sleeper.Enabled = true;
        // Switched off and on again, it still rests; woken while off, it takes its steps once it is on.
        waker.at[6] = () =>
        {
            sleeper.Enabled = false;
            sleeper.Wake();
        };
        waker.at[8] = () => sleeper.Enabled = true;

        Frames(9);

        Assert.Equal([$"1.{step}", $"8.{step}"], journal);
    }

    [Fact]
    public void ARestingComponentIsStillDestroyedWithItsObject()
    {
        (Sleeper sleeper, _) = Build(afterFrame: false);
        Frames(2);
        sleeper.Owner.Destroy();
        Frames(1);
        Assert.False(sleeper.IsAlive);
        sleeper.Wake();
        Frames(2);
        Assert.Equal(["1.frame"], journal);
    }
}
