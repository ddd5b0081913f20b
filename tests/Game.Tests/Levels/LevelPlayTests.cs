using Kiln;

namespace Tavrin.Tests.Levels;

/// <summary>Whole levels from Assets, played headless through the pointer: the start button, drags, the end of the run.</summary>
public sealed class LevelPlayTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("stonepath-levels-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void TheStartButtonStartsTheRunAndADragSwapsTwoTiles()
    {
        using LevelRun run = LevelRun.Start(dir);
        Assert.False(run.Run.IsGameStarted);
        run.Click("StartButton");
        Assert.True(run.Run.IsGameStarted);
        Assert.False(run.Runtime.Scene.FindObject("Canvas")!.Transform.FindChild("StartButton")!.Owner.IsActive);

        // The blue tile drops into the red row: five reds clear above, five blues below, and the three tiles left
        // in the corner fall as a group too small to stand.
        run.Swap(new Int2(2, 2), new Int2(2, 1));
        Assert.Equal(
            """
            .....EE.......
            .....SSE......
            .....AASRRRRRR
            .....EESSSSSS.
            ...RRAARRRRRR.

            """.ReplaceLineEndings("\n"), run.BoardText());
    }
}
