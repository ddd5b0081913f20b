using System.Diagnostics;

namespace Kiln.Desktop.Tests;

/// <summary>The real program in a real window (a virtual X server in CI), checked by its screenshot.</summary>
public class WindowProgramTests
{
    private static string TempFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "stonepath-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    [Fact]
    public void SixtyFramesOfTheFirstSceneGiveAnUprightScreenshotWithTheKnownObjectsInPlace()
    {
        Display.Require();
        string folder = TempFolder();
        string shot = Path.Combine(folder, "frame.png");
        GameProgram.Outcome run = GameProgram.Run(["--scene", "Showcase", "--frames", "60", "--screenshot", shot, "--data-dir", folder, "--seed", "7"]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var picture = new Picture(shot);

        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours() > 50, $"only {picture.DistinctColours()} colours");

        // Places worked out from the demo camera (at (0, 1, -10), 60 degrees high) and the objects it looks at.
        (int R, int G, int B) centre = picture.At(640, 360);
        Assert.True(centre.R > 60 && centre.R > 3 * centre.G && centre.R > 3 * centre.B, $"centre {centre} is not the red cube");

        // The button in the top-right corner: up and right, so the picture is upright and not mirrored.
        (int R, int G, int B) button = picture.At(1060, 30);
        Assert.True(button.R > 200 && button.G > 150 && button.B < 80, $"top-right {button} is not the yellow button");
        (int R, int G, int B) topLeft = picture.At(60, 30);
        Assert.False(topLeft.R > 200 && topLeft.G > 150, "the button shows on the left: the picture is mirrored");

        // +X is on the right: the blue cube stands at x = -4, the green one at x = +4.
        (int R, int G, int B) left = picture.At(370, 360);
        (int R, int G, int B) right = picture.At(910, 360);
        Assert.True(left.B > 2 * left.R && left.B > left.G, $"left {left} is not the blue cube");
        Assert.True(right.G > 2 * right.R && right.G > right.B, $"right {right} is not the green cube");

        // The sun shines from the right: the blue cube's right side (seen from the middle) is brighter than its
        // front, and the green cube's left side is darker than its front. Drawn inside out, the far sides would show.
        Assert.True(Picture.Brightness(picture.At(436, 360)) > Picture.Brightness(left) + 10, "the blue cube's lit right side");
        Assert.True(Picture.Brightness(picture.At(844, 360)) + 10 < Picture.Brightness(right), "the green cube's shaded left side");

        // Below the floor is only the clear colour.
        (int R, int G, int B) bottom = picture.At(640, 700);
        Assert.True(bottom.R < 60 && bottom.G < 60 && bottom.B < 80, $"bottom {bottom}");
    }

    [Fact]
    public async Task AQuickRealClickOnTheButtonReachesItsListener()
    {
        Display.Require();
        Assert.True(File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool"),
            "This test drives the real pointer with xdotool: apt-get install xdotool (./test.sh does it as root).");
        string folder = TempFolder();
        using Process game = Process.Start(GameProgram.StartInfo(["--scene", "Showcase", "--data-dir", folder]))!;
        var pressed = new TaskCompletionSource();
        var log = new System.Text.StringBuilder();
        game.OutputDataReceived += (_, e) =>
        {
            lock (log)
            {
                log.AppendLine(e.Data);
            }
            if (e.Data?.Contains("Demo button pressed", StringComparison.Ordinal) == true)
            {
                pressed.TrySetResult();
            }
        };
        game.BeginOutputReadLine();
        try
        {
            string window = GameProgram.Tool("xdotool", "search", "--sync", "--onlyvisible", "--name", "^Stonepath [0-9]+[.][0-9]+").Split('\n')[0].Trim();
            await Task.Delay(500);
            // Onto the button (top-right corner), then a click shorter than a frame: press and release 12 ms apart.
            GameProgram.Tool("xdotool", "mousemove", "--window", window, "1150", "55");
            await Task.Delay(200);
            GameProgram.Tool("xdotool", "click", "1");
            Task first = await Task.WhenAny(pressed.Task, Task.Delay(TimeSpan.FromSeconds(20)));
            Assert.True(first == pressed.Task, "The button never heard the click. Output: " + log);
        }
        finally
        {
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }

    [Fact]
    public async Task RealKeysF12SaveAScreenshotIntoTheDataFolderAndF3ShowsTheDebugOverlayInIt()
    {
        Display.Require();
        Assert.True(File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool"),
            "This test drives the real keyboard with xdotool: apt-get install xdotool (./test.sh does it as root).");
        string folder = TempFolder();
        using Process game = Process.Start(GameProgram.StartInfo(["--scene", "Showcase", "--data-dir", folder]))!;
        var saved = new System.Collections.Concurrent.BlockingCollection<string>();
        var log = new System.Text.StringBuilder();
        const string SAVED = "Screenshot saved: ";
        game.OutputDataReceived += (_, e) =>
        {
            lock (log)
            {
                log.AppendLine(e.Data);
            }
            int at = e.Data?.IndexOf(SAVED, StringComparison.Ordinal) ?? -1;
            if (at >= 0)
            {
                saved.Add(e.Data![(at + SAVED.Length)..].Trim());
            }
        };
        game.BeginOutputReadLine();
        string Next()
        {
            Assert.True(saved.TryTake(out string? path, TimeSpan.FromSeconds(20)), "No screenshot was saved. Output: " + log);
            return path!;
        }
        string plain;
        string withOverlay;
        try
        {
            string window = GameProgram.Tool("xdotool", "search", "--sync", "--onlyvisible", "--name", "^Stonepath [0-9]+[.][0-9]+").Split('\n')[0].Trim();
            await Task.Delay(500);
            GameProgram.Tool("xdotool", "mousemove", "--window", window, "640", "360");
            await Task.Delay(200);
            GameProgram.Tool("xdotool", "key", "F12");
            plain = Next();
            GameProgram.Tool("xdotool", "key", "F3");
            // Let the frame-time graph fill a little before the second picture.
            await Task.Delay(1000);
            GameProgram.Tool("xdotool", "key", "F12");
            withOverlay = Next();
        }
        finally
        {
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }

        Assert.Equal(Path.GetFullPath(folder), Path.GetDirectoryName(plain));
        var before = new Picture(plain);
        var after = new Picture(withOverlay);
        Assert.Equal((1280, 720), (before.Width, before.Height));
        // The overlay's dark panel at the bottom-left corner (clear of a game's counters along the top), with the frame
        // rate written in white at its top.
        int Dark(Picture p) => Count(p, 12, 260, 638, 678, c => c.R < 20 && c.G < 20 && c.B < 25);
        int White(Picture p) => Count(p, 12, 200, 600, 622, c => c.R > 200 && c.G > 200 && c.B > 200);
        Assert.Equal((0, 0), (Dark(before), White(before)));
        Assert.True(Dark(after) > 5000 && White(after) > 30, $"the overlay: {Dark(after)} dark and {White(after)} white pixels");
    }

    [Fact]
    public void ScriptedF3AndF12WorkAsTheKeyboardsDo()
    {
        Display.Require();
        string folder = TempFolder();
        string script = Path.Combine(folder, "keys.txt");
        File.WriteAllText(script, "5 key F3\n10 key F12\n");
        string data = Path.Combine(folder, "data");
        GameProgram.Outcome run = GameProgram.Run(["--scene", "Showcase", "--frames", "20", "--input", script, "--data-dir", data]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");

        var shot = new Picture(Assert.Single(Directory.GetFiles(data, "screenshot-*.png")));
        Assert.True(Count(shot, 12, 260, 638, 678, c => c.R < 20 && c.G < 20 && c.B < 25) > 5000, "the overlay's panel");
    }

    private static int Count(Picture p, int left, int right, int top, int bottom, Func<(int R, int G, int B), bool> test)
    {
        int n = 0;
        for (int y = top; y < bottom; y++)
        {
            for (int x = left; x < right; x++)
            {
                n += test(p.At(x, y)) ? 1 : 0;
            }
        }
        return n;
    }

    [Fact]
    public void AReplayedRunInTheWindowShowsTheSameFrameEachTimeAndTheAdvertTakesItsClicks()
    {
        Display.Require();
        string folder = TempFolder();
        // The level is won at frame 30 (a development key), so the advert comes up a second later; at frame 100 the
        // script clicks where the Next level button stands, under the advert.
        string script = Path.Combine(folder, "run.txt");
        File.WriteAllText(script, "30 key L\n100 down 640 624\n101 up 640 624\n");
        byte[] Run(string name)
        {
            string data = Path.Combine(folder, name);
            string shot = Path.Combine(folder, name + ".png");
            GameProgram.Outcome run = GameProgram.Run(["--frames", "130", "--screenshot", shot, "--input", script, "--dev", "--data-dir", data, "--seed", "1"]);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
            // The click did not reach the button: the level was not loaded again.
            Assert.Single(File.ReadAllLines(Path.Combine(data, "log.txt")), l => l.Contains("Game Start", StringComparison.Ordinal));
            return File.ReadAllBytes(shot);
        }

        byte[] first = Run("first");
        Assert.Equal(first, Run("second"));
    }

    [Fact]
    public void WithNoDisplayTheProgramStopsAtOnceWithOneClearLine()
    {
        string folder = TempFolder();
        GameProgram.Outcome run = GameProgram.Run(["--frames", "5", "--data-dir", folder],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null });
        Assert.Equal(1, run.ExitCode);
        string line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("no display", line);
        Assert.Contains("--headless", line);
    }

    [Fact]
    public void HeadlessNeedsNoDisplay()
    {
        string folder = TempFolder();
        GameProgram.Outcome run = GameProgram.Run(["--headless", "--frames", "5", "--data-dir", folder],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.True(run.ExitCode == 0, run.Errors);
    }

    [Theory]
    [InlineData("--screenshot", "x.png", "--headless", "--frames", "3")]
    [InlineData("--screenshot", "x.png")]
    public void AScreenshotNeedsTheWindowAndAFrameCount(params string[] args)
    {
        GameProgram.Outcome run = GameProgram.Run(args);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--screenshot needs", run.Errors);
    }
}
