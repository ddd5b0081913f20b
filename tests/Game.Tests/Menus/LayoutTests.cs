using System.Numerics;
using Kiln;
using Tavrin.Tests.Levels;

namespace Tavrin.Tests.Menus;

/// <summary>
/// The game's UI at the window sizes a player may have: the boxes and buttons that show together stand clear of
/// each other and of the board's rows, and the runner stays in view, before the start and while running.
/// </summary>
public sealed class LayoutTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("stonepath-layout-").FullName;

    // What shows in each state besides the counters and the pause button: a line under them and a button at the bottom.
    private static readonly string[] ready = ["Hint", "StartButton", "StoreButton"];
    private static readonly string[] running = [];
    private static readonly string[] lost = ["Fail Message", "RestartButton"];
    private static readonly string[] won = ["Win Message", "NextButton"];
    private static readonly string[] always = ["Diamonds", "Coins", "Level", "Pause Button"];

    public static TheoryData<int, int> Sizes => new() { { 1000, 300 }, { 400, 700 }, { 1280, 720 }, { 1920, 1080 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void NothingOverlapsAndTheRunnerStaysInView(int width, int height)
    {
        using LevelRun run = LevelRun.Start(dataDir);
        run.Runtime.ScreenSize = new Int2(width, height);
        run.Frames(30);
        Check(run, [.. always, .. ready], "before the start");
        run.Click("StartButton");
        run.Frames(150);
        Assert.True(run.Run.IsGameStarted);
        Check(run, [.. always, .. running], "while running");
        run.Run.onGameOver?.Invoke();
        run.Frames(90);
        Assert.True(run.Run.IsGameOver);
        Check(run, [.. always, .. lost], "after a loss");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void AfterAWinTheMessageAndTheNextButtonStandClearOfTheBoard(int width, int height)
    {
        using LevelRun run = LevelRun.Start(dataDir);
        run.Runtime.ScreenSize = new Int2(width, height);
        run.Click("StartButton");
        run.Frames(30);
        run.Run.onLvlCompleted?.Invoke();
        run.Frames(90);
        Assert.True(run.Run.IsLvlCompleted);
        Check(run, [.. always, .. won], "after a win");
    }

    private static void Check(LevelRun run, string[] names, string when)
    {
        Int2 screen = run.Runtime.ScreenSize;
        // The HUD's own boxes and the menus' pause button (the store's screen has a coin counter of its own).
        var boxes = names.Select(n => (Name: n, Rect: UiRect.Of(run.Runtime.Scene.AllObjects().Single(o => o.Name == n && o.Transform.Parent?.Owner.Name is "Canvas" or "Menus")))).ToList();
        foreach ((string name, PixelRect r) in boxes)
        {
            Assert.True(r.X >= 0f && r.Y >= 0f && r.Right <= screen.X + 0.5f && r.Top <= screen.Y + 0.5f, $"{when}: {name} {r} leaves the {screen.X}x{screen.Y} window");
        }
        for (int i = 0; i < boxes.Count; i++)
        {
            for (int j = i + 1; j < boxes.Count; j++)
            {
                Assert.False(Overlap(boxes[i].Rect, boxes[j].Rect), $"{when}: {boxes[i].Name} {boxes[i].Rect} overlaps {boxes[j].Name} {boxes[j].Rect}");
            }
        }
        (float low, float high) = BoardRows(run);
        foreach ((string name, PixelRect r) in boxes)
        {
            Assert.True(r.Y >= high || r.Top <= low, $"{when}: {name} {r} reaches into the board's rows ({low:0}..{high:0} px from the bottom)");
        }
        Vector3 runner = run.Runtime.MainCamera!.WorldToScreen(PlayerCtrl.Instance!.Transform.Position + new Vector3(0f, 1f, 0f));
        Assert.True(runner.X > 0f && runner.X < screen.X && runner.Y > 0f && runner.Y < screen.Y, $"{when}: the runner at {runner} is out of view");
    }

    /// <summary>The screen band, in pixels from the bottom, that the board's tiles in the picture cover.</summary>
    private static (float Low, float High) BoardRows(LevelRun run)
    {
        float low = float.MaxValue, high = float.MinValue;
        Camera camera = run.Runtime.MainCamera!;
        foreach (Tile t in run.Runtime.Scene.FindAll<Tile>())
        {
            Vector3 p = t.Transform.Position;
            Vector3 left = camera.WorldToScreen(p + new Vector3(-0.5f, 0f, -0.5f));
            Vector3 right = camera.WorldToScreen(p + new Vector3(0.5f, 0f, -0.5f));
            // Only the tiles in the picture: a row out of sight to the side covers nothing.
            if (right.X < 0f || left.X > run.Runtime.ScreenSize.X)
            {
                continue;
            }
            foreach (float dy in new[] { -0.5f, 0.5f })
            {
                float y = camera.WorldToScreen(p + new Vector3(0f, dy, -0.5f)).Y;
                low = Math.Min(low, y);
                high = Math.Max(high, y);
            }
        }
        Assert.True(high > low, "no tiles on the board");
        return (low, high);
    }

    private static bool Overlap(PixelRect a, PixelRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Top && b.Y < a.Top;

    public void Dispose()
    {
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
