using Kiln;

namespace Tavrin.Tests.Levels;

/// <summary>The first chaser level played with no swaps: the chaser waits for Start, then catches a waiting runner, which runs first.</summary>
public sealed class ChaserPlayTests : IDisposable
{
    // Level 10 (counted from 0: 9): the chaser four cells behind the runner, a tower of five ahead.
    private const int LEVEL = 9;

    private readonly string dir = Directory.CreateTempSubdirectory("stonepath-chaser-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void TheChaserWaitsForStartThenMakesTheBlockedRunnerRunAndCatchesIt()
    {
        using LevelRun run = LevelRun.Start(dir, LEVEL);
        SceneObject chaser = run.Runtime.Scene.FindObject("Chaser")!;
        float from = chaser.Transform.Position.X;
        run.Frames(300);
        Assert.Equal(from, chaser.Transform.Position.X);
        Assert.False(run.Run.IsGameOver);

        run.Click("StartButton");
        bool ran = false;
        run.FramesUntil(() =>
        {
            ran |= PlayerCtrl.Instance!.IsRunning;
            return run.Run.IsGameOver || run.Run.IsLvlCompleted;
        }, 1200);

        Assert.True(ran, "the runner never ran");
        Assert.True(run.Run.IsGameOver);
        // Caught where it waited at the tower, by the chaser and not by a fall.
        Assert.True(PlayerCtrl.Instance!.Transform.Position.Y > 1f);
        Assert.True(chaser.Transform.Position.X > from + 5f);
    }
}
