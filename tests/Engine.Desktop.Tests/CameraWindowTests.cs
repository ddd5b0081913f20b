namespace Kiln.Desktop.Tests;

/// <summary>What the game's camera keeps in sight, in a real window: after a fall into a pit, and in an upright window.</summary>
public class CameraWindowTests
{
    private static (Picture Picture, string Analytics) Play(string name, string script, int frames, string? window = null)
    {
        Display.Require();
        string folder = Path.Combine(Path.GetTempPath(), $"stonepath-{name}-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string input = Path.Combine(folder, "input.txt");
        File.WriteAllText(input, script);
        string shot = Path.Combine(folder, name + ".png");
        string[] args = ["--frames", $"{frames}", "--input", input, "--screenshot", shot, "--data-dir", folder, "--seed", "3"];
        GameProgram.Outcome run = GameProgram.Run(window is null ? args : [.. args, "--window", window]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var picture = new Picture(shot);
        string analytics = File.ReadAllText(Path.Combine(folder, "analytics.jsonl"));
        Directory.Delete(folder, recursive: true);
        return (picture, analytics);
    }

    [Fact]
    public void TwoSecondsAfterTheRunnerFellIntoAPitTheBoardStillFillsTheView()
    {
        // Start, then swap the third column's bottom tile with its right neighbour: the column and the two left of it
        // fall away, and the runner walks into the pit (the run ends at frame 386). The advert, up a second later, is
        // closed at once.
        const string SCRIPT = """
            32 down 640 624
            33 up 640 624
            34 down 693 518
            35 move 738 518
            36 up 738 518
            460 down 1189 45
            461 up 1189 45
            """;
        (Picture picture, string analytics) = Play("pit", SCRIPT, 386 + 120);
        Assert.Contains("\"status\":\"Fail\"", analytics);

        foreach ((string kind, Func<(int R, int G, int B), bool> test) in BoardColours.tiles)
        {
            int count = picture.Count(0, picture.Height, test);
            Assert.True(count > 5000, $"{kind}: only {count} pixels of the tile colour");
        }
        // Not sunk with the runner: the board is whole between the counters and the restart button, its tower reaching
        // well into the upper half. Below the counters' row (down to 88), whose rounded blue pause button has a
        // light rim the blue tile test takes too.
        (int top, int bottom) = picture.RowsWith(BoardColours.BlueOrGreenTile, fromRow: 90) ?? throw new InvalidOperationException("no tiles at all");
        Assert.InRange(top, 100, 300);
        Assert.InRange(bottom, 500, 640);
        int upper = picture.Count(0, 360, BoardColours.AnyTile);
        Assert.True(upper > 8000, $"the tower stands in the upper half: {upper} tile pixels there");
    }

    [Fact]
    public void AnUprightWindowShowsTheRunnerAndTheBoardFromItsTopRowToItsBottomRow()
    {
        (Picture picture, _) = Play("portrait", "32 down 200 647\n33 up 200 647\n", 200, window: "400x700");
        Assert.Equal((400, 700), (picture.Width, picture.Height));

        // The runner's skin is a colour nothing else in the level has.
        int skin = picture.Count(0, picture.Height, BoardColours.Skin);
        Assert.True(skin > 10, $"the runner: {skin} skin pixels");
        foreach ((string kind, Func<(int R, int G, int B), bool> test) in BoardColours.tiles)
        {
            int count = picture.Count(0, picture.Height, test);
            Assert.True(count > 800, $"{kind}: only {count} pixels of the tile colour");
        }
        // The wall block on the tallest tower (the top row) and the bottom row both lie inside the picture, clear of its edges and the counters.
        // The counters' boxes along the top edge (down to row 48 here) are of a dark grey the wall test also takes, and
        // the pause button's light rim passes for a blue tile.
        (int top, int bottom) = picture.RowsWith(BoardColours.BlueOrGreenTile, fromRow: 50) ?? throw new InvalidOperationException("no tiles at all");
        (int wallTop, _) = picture.RowsWith(BoardColours.Wall, fromRow: 50) ?? throw new InvalidOperationException("no wall block");
        Assert.True(wallTop > 60 && wallTop < top, $"the wall block's top at {wallTop}, the tiles' at {top}");
        Assert.True(bottom < picture.Height - 60, $"the bottom row ends at {bottom}");
        Assert.True(bottom - top > 150, $"the board spans only {bottom - top} rows of pixels");
    }
}
