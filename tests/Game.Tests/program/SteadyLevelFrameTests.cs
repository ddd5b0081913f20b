using Kiln;
using Stonepath.App;

namespace Tavrin.Tests.Program;

/// <summary>
/// A level frame that looks like the last one must cost the collector nothing: the levels as the program loads
/// them, measured over ordinary frames once the scene has settled (the board at rest, the diamonds turning, the
/// counters and the level label shown).
/// </summary>
public sealed class SteadyLevelFrameTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AWaitingLevelAllocatesNothingPerFrame(int level)
    {
        using Runtime runtime = Level(level);
        var host = new HeadlessHost(runtime);
        host.Step(120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"{allocated} bytes over 120 frames of level {level}");
    }

    [Fact]
    public void ARunningFrameAllocatesNothingWhileNothingIsPickedUp()
    {
        using Runtime runtime = Level(0);
        var host = new HeadlessHost(runtime);
        host.Step(60);
        GameManager.Instance!.GameStartBtn();
        // Until the runner's trail has laid its whole length it makes a segment object now and then; from then on
        // it takes the oldest segment over, and that is the frame a run repeats.
        TrailRendererPro trail = runtime.Scene.FindAll<TrailRendererPro>().Single();
        host.Step(10);
        while (trail.Lines.Count < trail.limit)
        {
            Assert.False(GameManager.Instance!.IsGameOver, "the run ended before the trail was laid");
            host.Step(1);
        }
        // Past the last one-off of the run's opening (about three seconds in).
        host.Step(60);
        int diamonds = GameData.Instance!.Data.Diamonds;

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(30);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(diamonds, GameData.Instance!.Data.Diamonds);
        Assert.True(GameManager.Instance!.IsGameStarted && !GameManager.Instance.IsGameOver, "the run should still be going");
        Assert.True(allocated == 0, $"{allocated} bytes over 30 frames of running");
    }

    private static Runtime Level(int level)
    {
        var runtime = new Runtime(new RuntimeOptions());
        GameScenes.Register(runtime);
        // The level hook belongs to the runtime made last on this thread, and goes with it.
        Stonepath.App.Program.StartAtLevel(level);
        runtime.LoadScene(0);
        return runtime;
    }
}
