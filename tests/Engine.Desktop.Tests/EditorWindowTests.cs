namespace Kiln.Desktop.Tests;

/// <summary>The level editor in a window: what an author sees after painting a few cells with the pointer resting on an empty one.</summary>
public sealed class EditorWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "stonepath-editor-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string CopyOfAssets() => GameProgram.CopyOfAssets(dir);

    [Fact]
    public async Task TheRealMouseAndKeyboardPaintTurnTheWheelUndoAndSave()
    {
        Display.Require();
        string assets = CopyOfAssets();
        using (var editor = new RunningProgram(["--edit", "6", "--assets", assets, "--data-dir", Path.Combine(dir, "data")]))
        {
            string window = editor.ShownWindow();
            // One action at a hand's pace, so that each lands in a frame of its own.
            async Task Do(params string[] args)
            {
                GameProgram.Tool("xdotool", args);
                await Task.Delay(150);
            }
            // A drag along the base row (moved as a hand moves it, not warped), the wheel up one notch, a click
            // on the cell above, then Ctrl+Z takes that click back and Ctrl+S saves.
            await Do("mousemove", "--window", window, "64", "624");
            await Do("mousedown", "1");
            await Do("mousemove_relative", "--", "48", "0");
            await Do("mousemove_relative", "--", "48", "0");
            await Do("mouseup", "1");
            await Do("click", "4");
            await Do("mousemove", "--window", window, "64", "576");
            await Do("click", "1");
            await Do("key", "ctrl+z");
            await Do("key", "ctrl+s");
            editor.NextLine("Saved! 'Lvl: 6'", "Ctrl+S saved nothing.");
        }

        Assert.Equal("{\"(0.00, 0.00, 0.00)\":\"Ruby\",\"(1.00, 0.00, 0.00)\":\"Ruby\",\"(2.00, 0.00, 0.00)\":\"Ruby\"}",
            File.ReadAllText(Path.Combine(assets, "Resources", "Levels", "BoardData-6.json")));
    }

    [Fact]
    public void TheScreenshotShowsThePaintedTilesTheSeeThroughPreviewUnderThePointerAndTheStatusLine()
    {
        Display.Require();
        string assets = CopyOfAssets();
        // Cell (column, row) shows at pixel (64 + 48 column, 624 - 48 row): three rubies on the base row, two
        // sapphires above, then the pointer rests on the empty cell (7, 3).
        string script = Path.Combine(dir, "paint.txt");
        File.WriteAllText(script, """
            5 down 64 624
            6 move 112 624
            7 move 160 624
            8 up 160 624
            10 wheel 1
            12 down 64 576
            13 move 112 576
            14 up 112 576
            16 move 400 480
            """);
        string shot = Path.Combine(dir, "editor.png");

        GameProgram.Outcome run = GameProgram.Run(["--edit", "4", "--frames", "30", "--screenshot", shot, "--input", script, "--assets", assets, "--data-dir", Path.Combine(dir, "data")]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var picture = new Picture(shot);
        static bool Ruby((int R, int G, int B) c) => c.R > 150 && c.G < 80 && c.B < 90;
        static bool Sapphire((int R, int G, int B) c) => c.B > 170 && c.R < 90 && c.G < 130;
        // A tile covers its cell but for the emblem in its middle: well over half of the 48 by 48 pixels.
        foreach (int column in new[] { 0, 1, 2 })
        {
            int x = 64 + 48 * column;
            Assert.True(picture.Count(x - 24, 600, x + 24, 648, Ruby) > 1200, $"ruby at column {column}");
        }
        foreach (int column in new[] { 0, 1 })
        {
            int x = 64 + 48 * column;
            Assert.True(picture.Count(x - 24, 552, x + 24, 600, Sapphire) > 1200, $"sapphire at column {column}");
        }
        Assert.Equal(0, picture.Count(184, 600, 232, 648, Ruby));

        // The preview: sapphire seen through, so bluer than the empty cells around it and darker than a painted sapphire.
        (int R, int G, int B) preview = picture.At(385, 465);
        (int R, int G, int B) painted = picture.At(49, 561);
        (int R, int G, int B) empty = picture.At(433, 465);
        Assert.True(preview.B > preview.R + 40 && preview.B > empty.B + 40, $"the preview {preview} against the empty cell {empty}");
        Assert.True(preview.B < painted.B - 20, $"the preview {preview} looks painted ({painted})");
        // Nowhere else above the painted rows is sapphire painted: the preview's cell (whose lit bevel is as bright
        // as paint) is left out.
        int elsewhere = picture.Count(0, 72, 1280, 544, Sapphire) - picture.Count(352, 432, 448, 512, Sapphire);
        Assert.Equal(0, elsewhere);

        // The status line across the top: light text on the dark bar.
        Assert.True(picture.Count(0, 0, 700, 34, c => c.R > 200 && c.G > 200 && c.B > 200) > 300, "the status line's text");
        string board = File.ReadAllText(Path.Combine(assets, "Resources", "Levels", "BoardData-4.json"));
        Assert.Equal(5, board.Split("\":\"").Length - 1);
    }
}
