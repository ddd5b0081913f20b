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
        foreach ((string kind, Func<(int R, int G, int B), bool> test) in BoardColours.tiles)
        {
            int count = picture.Count(150, 560, test);
            Assert.True(count > 2000, $"{kind}: only {count} pixels of the tile colour");
        }

        // The runner waits on the ground to the left of the board, facing the player: its skin and blue shirt. The
        // opening view is the wide one, so it stands further left than in the run.
        int skin = picture.Count(280, 420, BoardColours.Skin, 240, 360);
        int shirt = picture.Count(280, 420, BoardColours.Shirt, 240, 360);
        Assert.True(skin > 40 && shirt > 300, $"the runner: {skin} skin and {shirt} shirt pixels");
        Assert.Equal(0, picture.Count(280, 420, BoardColours.tiles["ruby"], 240, 360));

        // The start button: a deep green across its middle (dark enough for its white label), the label in the centre.
        (int R, int G, int B) button = picture.At(520, 640);
        Assert.True(button.G > 70 && button.G > 2 * button.R && button.G > button.B + 30, $"{button} is not the start button's green");
        Assert.True(picture.Count(600, 660, c => c.R > 230 && c.G > 230 && c.B > 230, 590, 690) > 200, "the button's label");
    }
}
