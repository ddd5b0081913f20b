namespace Kiln.Desktop.Tests;

/// <summary>
/// The first level at the window sizes a player may have, as drawn: the start button stands below the board's
/// rows, the runner is in view, and after F11 on a 1920x1080 display the picture is drawn at that size and the
/// start button answers there.
/// </summary>
public class LayoutWindowTests
{
    // The start button's flat deep green, exactly as the UI draws it; lit or shaded tiles never land on it.
    private static bool StartGreen((int R, int G, int B) c) => Math.Abs(c.R - 13) <= 2 && Math.Abs(c.G - 97) <= 2 && Math.Abs(c.B - 41) <= 2;

    // Tiles other than the green ones, which the button's label edges (white over green) could pass for.
    private static bool Tile((int R, int G, int B) c) =>
        BoardColours.tiles["ruby"](c) || BoardColours.tiles["sapphire"](c) || BoardColours.tiles["amber"](c);

    private static string TempFolder() => Directory.CreateTempSubdirectory("stonepath-layout-").FullName;

    /// <summary>The rows that hold a pixel passing the test within the middle half of the picture's columns.</summary>
    private static (int Top, int Bottom)? MiddleRowsWith(Picture p, Func<(int R, int G, int B), bool> test)
    {
        int top = -1, bottom = -1;
        for (int y = 0; y < p.Height; y++)
        {
            if (p.Count(y, y + 1, test, p.Width / 4, p.Width * 3 / 4) > 0)
            {
                top = top < 0 ? y : top;
                bottom = y;
            }
        }
        return top < 0 ? null : (top, bottom);
    }

    [Theory]
    [InlineData(1000, 300)]
    [InlineData(400, 700)]
    [InlineData(1280, 720)]
    public void TheStartButtonStandsBelowTheBoardAndTheRunnerIsInView(int width, int height)
    {
        Display.Require();
        string folder = TempFolder();
        string shot = Path.Combine(folder, "level.png");
        GameProgram.Outcome run = GameProgram.Run(["--frames", "60", "--window", $"{width}x{height}", "--screenshot", shot, "--data-dir", folder]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var picture = new Picture(shot);
        Assert.Equal((width, height), (picture.Width, picture.Height));
        var tiles = MiddleRowsWith(picture, Tile);
        var button = MiddleRowsWith(picture, StartGreen);
        Assert.NotNull(tiles);
        Assert.NotNull(button);
        Assert.True(button.Value.Top > tiles.Value.Bottom, $"the start button (rows {button}) reaches the board (rows {tiles})");
        Assert.True(picture.Count(0, height, BoardColours.Shirt) > 20, "the runner is not in view");
    }

    [Fact]
    public void TheDebugOverlayLeavesTheCountersInSight()
    {
        Display.Require();
        string folder = TempFolder();
        string shot = Path.Combine(folder, "overlay.png");
        string script = Path.Combine(folder, "input.txt");
        File.WriteAllText(script, "5 key F3\n");
        GameProgram.Outcome run = GameProgram.Run(["--frames", "30", "--input", script, "--screenshot", shot, "--data-dir", folder]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var picture = new Picture(shot);
        // The overlay's dark panel in the bottom-left corner; the diamonds counter's pale cyan text at the top left.
        Assert.True(picture.Count(638, 678, c => c.R < 30 && c.G < 35 && c.B < 50, 12, 260) > 5000, "no overlay panel");
        Assert.True(picture.Count(24, 88, c => c.R is > 110 and < 170 && c.G > 210 && c.B > 230, 24, 224) > 100, "the diamonds counter is hidden");
    }

    [Fact]
    public void F11OnA1920x1080DisplayDrawsAtThatSizeAndTheStartButtonAnswers()
    {
        Display.Require();
        string folder = TempFolder();
        string shot = Path.Combine(folder, "full.png");
        string script = Path.Combine(folder, "input.txt");
        // F11, then a picture; the start button (at the bottom middle of a 1920x1080 picture) pressed at 40.
        File.WriteAllText(script, "5 key F11\n30 key F12\n40 down 960 1000\n41 up 960 1000\n");
        GameProgram.OnDisplay("1920x1080x24", ["--frames", "70", "--input", script, "--screenshot", shot, "--data-dir", folder]);

        var before = new Picture(Assert.Single(Directory.GetFiles(folder, "screenshot-*.png")));
        Assert.Equal((1920, 1080), (before.Width, before.Height));
        var tiles = MiddleRowsWith(before, Tile);
        var button = MiddleRowsWith(before, StartGreen);
        Assert.True(tiles is not null && button is not null && button.Value.Top > tiles.Value.Bottom, $"the start button {button} against the board {tiles}");
        var after = new Picture(shot);
        Assert.Equal((1920, 1080), (after.Width, after.Height));
        Assert.Null(MiddleRowsWith(after, StartGreen));
        Assert.Contains("\"fullscreen\": 1", File.ReadAllText(Path.Combine(folder, "settings.json")));
    }
}
