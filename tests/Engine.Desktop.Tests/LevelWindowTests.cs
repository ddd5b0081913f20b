namespace Kiln.Desktop.Tests;

/// <summary>The game itself in a window, as a player first sees it: the first level before the start button is pressed.</summary>
public class LevelWindowTests
{
    [Fact]
    public void After120FramesTheFirstLevelShowsItsTileColoursTheRunnerAndTheStartButton()
    {
        Display.Require();
        string folder = Path.Combine(Path.GetTempPath(), "stonepath-level-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string shot = Path.Combine(folder, "level.png");
        GameProgram.Outcome run = GameProgram.Run(["--frames", "120", "--screenshot", shot, "--data-dir", folder, "--seed", "3"]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        AssertShowsTheFirstLevel(new Picture(shot));
    }

    /// <summary>The first level as it waits for the start button, seen on a 1280x720 screenshot.</summary>
    internal static void AssertShowsTheFirstLevel(Picture picture)
    {
        Assert.Equal((1280, 720), (picture.Width, picture.Height));

        // Between the counters at the top and the start button at the bottom: the board's four tile kinds.
        var kinds = new Dictionary<string, Func<(int R, int G, int B), bool>>
        {
            ["ruby"] = c => c.R > 150 && c.G < 80 && c.B < 90,
            ["sapphire"] = c => c.B > 170 && c.R < 90 && c.G < 130,
            ["emerald"] = c => c.G > 130 && c.R < 90 && c.B < 120,
            ["amber"] = c => c.R > 180 && c.G > 130 && c.B < 80,
        };
        foreach ((string kind, Func<(int R, int G, int B), bool> test) in kinds)
        {
            int count = Count(picture, 150, 560, test);
            Assert.True(count > 2000, $"{kind}: only {count} pixels of the tile colour");
        }

        // The runner waits on the ground to the left of the board, facing the player: its skin and blue shirt.
        int skin = Count(picture, 280, 420, c => c.R > 190 && c.G is > 140 and < 220 && c.B is > 100 and < 190 && c.R - c.B > 40, 320, 440);
        int shirt = Count(picture, 280, 420, c => c.B > 150 && c.R < 90 && c.G is > 60 and < 150, 320, 440);
        Assert.True(skin > 40 && shirt > 300, $"the runner: {skin} skin and {shirt} shirt pixels");
        Assert.Equal(0, Count(picture, 280, 420, c => c.R > 150 && c.G < 80 && c.B < 90, 320, 440));

        // The start button: green across its middle, its label white in the centre.
        (int R, int G, int B) button = picture.At(520, 640);
        Assert.True(button.G > 150 && button.R < 80 && button.B < 110, $"{button} is not the start button's green");
        Assert.True(Count(picture, 600, 660, c => c.R > 230 && c.G > 230 && c.B > 230, 590, 690) > 200, "the button's label");
    }

    private static int Count(Picture p, int top, int bottom, Func<(int R, int G, int B), bool> test, int left = 0, int right = -1)
    {
        int n = 0;
        int r = right < 0 ? p.Width : right;
        for (int y = top; y < bottom; y++)
        {
            for (int x = left; x < r; x++)
            {
                if (test(p.At(x, y)))
                {
                    n++;
                }
            }
        }
        return n;
    }
}
