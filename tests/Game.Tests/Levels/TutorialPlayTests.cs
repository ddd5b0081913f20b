using Kiln;

namespace Tavrin.Tests.Levels;

/// <summary>The first level's tutorial hint, tried as a new player would: before the start, after it, and at the first swap.</summary>
public sealed class TutorialPlayTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("stonepath-tutorial-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static TutorialHint? Hint(LevelRun run) => run.Runtime.Scene.FindFirst<TutorialHint>();

    private static string? HintText(LevelRun run) => Hint(run)?.Shown?.FindInTree<WorldTextLabel>()?.text;

    [Fact]
    public void TheHandStaysOverTheFirstSwapThroughTheStartAndGoesWhenThatSwapBegins()
    {
        using LevelRun run = LevelRun.Start(Path.Combine(dir, "first"));
        run.Frames(2);
        TutorialHint hint = Hint(run)!;
        SceneObject shown = hint.Shown!;
        Assert.Equal("Tap", shown.Name);
        // Over the tile to drag: the step's amber tile, fifth column of the board and three rows up.
        Assert.Equal(BoardManager.Instance!.Transform.PointToWorld(new System.Numerics.Vector3(5f, 3f, 0f)).X, shown.Transform.Position.X, 3);
        Assert.Equal("Drag this tile onto its neighbour", HintText(run));
        Kiln.Int2 cell = new(5, 3);

        run.Click("StartButton");
        run.Frames(30);
        // The start does not take the hint or its text away.
        Assert.Same(shown, hint.Shown);
        Assert.Equal("Drag this tile onto its neighbour", HintText(run));

        run.Swap(cell, new Kiln.Int2(6, 3));
        Assert.Null(hint.Shown);
        Assert.False(shown.IsAlive);
        Assert.Equal(0, hint.Transform.ChildCount);
        Assert.Empty(run.Log.Errors);
    }

    [Fact]
    public void ASwapBeforeTheStartIsTheFirstSwapToo()
    {
        using LevelRun run = LevelRun.Start(Path.Combine(dir, "early"));
        run.Frames(2);
        run.Swap(new Kiln.Int2(5, 3), new Kiln.Int2(6, 3));
        Assert.Null(Hint(run)!.Shown);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void OnlyTheFirstLevelHasAHint(int level)
    {
        using LevelRun run = LevelRun.Start(Path.Combine(dir, $"level{level}"), level);
        run.Frames(2);
        Assert.Null(Hint(run));
        Assert.DoesNotContain(run.Runtime.Scene.AllObjects(), o => o.Name == "Tap");
    }
}
