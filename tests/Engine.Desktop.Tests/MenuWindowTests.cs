using System.Diagnostics;
using Xunit.Abstractions;

namespace Kiln.Desktop.Tests;

/// <summary>
/// The menus around a run, driven by input scripts and by the X server as a player would drive them: pause, focus,
/// the level select, the finished screen, and what a paused window costs.
/// </summary>
public class MenuWindowTests(ITestOutputHelper output)
{
    // At 1280x720 the menus' columns stand in the middle: the second of six buttons 120 canvas units above it.
    private const string RESUME = "640 240";
    private const string TITLE_LEVELS = "640 320";

    /// <summary>How many levels the game's list holds.</summary>
    private static int LevelCount()
    {
        DirectoryInfo root = new(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "Stonepath.slnx")))
        {
            root = root.Parent!;
        }
        return File.ReadAllText(Path.Combine(root.FullName, "Assets", "Levels", "LevelManagerData.json")).Split("\"template\"").Length - 1;
    }

    /// <summary>Where the level select's button of <paramref name="level"/> (from 0) stands at 1280x720: three to a row, 162 apart, 76 between rows.</summary>
    private static string LevelButton(int level)
    {
        int count = LevelCount();
        int rows = (count + 2) / 3;
        int inRow = Math.Min(3, count - level / 3 * 3);
        float x = 640f + (level % 3 - (inRow - 1) / 2f) * 162f;
        float y = 360f - ((rows - 1) * 76f / 2f + 40f - level / 3 * 76f);
        return $"{(int)x} {(int)y}";
    }

    private static string TempFolder() => Directory.CreateTempSubdirectory("stonepath-menus-").FullName;

    private static string[] Shots(string data) =>
        Directory.GetFiles(data, "screenshot-*.png").Order(StringComparer.Ordinal).ToArray();

    private static GameProgram.Outcome Play(string folder, string script, params string[] args)
    {
        string file = Path.Combine(folder, "input.txt");
        File.WriteAllText(file, script);
        GameProgram.Outcome run = GameProgram.Run([.. args, "--input", file, "--data-dir", Path.Combine(folder, "data"), "--seed", "2"]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        return run;
    }

    private static string[] LogLines(string folder) => File.ReadAllLines(Path.Combine(folder, "data", "log.txt"));

    [Fact]
    public void EscapeStopsTheRunSoThat120FramesLaterThePictureIsTheSameAndResumeGoesOn()
    {
        Display.Require();
        string folder = TempFolder();
        // Start, let the runner walk, pause at 60; pictures at 70 and 190; Resume at 200; a picture at 260.
        Play(folder, $"10 down 640 640\n11 up 640 640\n60 key Escape\n70 key F12\n190 key F12\n200 down {RESUME}\n201 up {RESUME}\n260 key F12\n",
            "--frames", "262");
        string[] shots = Shots(Path.Combine(folder, "data"));
        Assert.Equal(3, shots.Length);
        var paused = new Picture(shots[0]);
        // Still things join the drawer's merged buffers while the run stands, which may shift a shade by a level.
        int moved = paused.LargestDifference(new Picture(shots[1]));
        Assert.True(moved <= 3, $"something moved while the run was paused: a colour changed by {moved}");
        // The panel's buttons on the darkened game.
        (int R, int G, int B) resume = paused.At(520, 240);
        Assert.True(resume.B > 110 && resume.B > resume.R + 50, $"{resume} is not the Resume button");
        var after = new Picture(shots[2]);
        Assert.False(File.ReadAllBytes(shots[1]).SequenceEqual(File.ReadAllBytes(shots[2])), "the run did not go on after Resume");
        Assert.True(after.Count(150, 560, BoardColours.tiles["ruby"]) > 2000, "the board is not back in full colour after Resume");
    }

    [Fact]
    public void TheLevelSelectOpensAReachedLevelAndRefusesALockedOne()
    {
        Display.Require();
        string folder = TempFolder();
        Directory.CreateDirectory(Path.Combine(folder, "data"));
        // Level 2 has been reached before; level 4 has not.
        File.WriteAllText(Path.Combine(folder, "data", "settings.json"), "{\"highest-level\": 1}");
        // On the title screen: Levels; the fourth level (locked); a picture; the second level (open).
        Play(folder, $"5 down {TITLE_LEVELS}\n6 up {TITLE_LEVELS}\n10 down {LevelButton(3)}\n11 up {LevelButton(3)}\n15 key F12\n20 down {LevelButton(1)}\n21 up {LevelButton(1)}\n",
            "--scene", "Title", "--frames", "40");
        string[] log = LogLines(folder);
        Assert.DoesNotContain(log, l => l.Contains("Level4", StringComparison.Ordinal));
        Assert.Single(log, l => l.Contains("Game Start, World1, Level2", StringComparison.Ordinal));
        var levels = new Picture(Assert.Single(Shots(Path.Combine(folder, "data"))));
        // The locked level's button is grey, the open ones blue; the refusal is written under them.
        (int R, int G, int B) Beside(string at)
        {
            int[] xy = at.Split(' ').Select(v => int.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            return levels.At(xy[0] - 30, xy[1]);
        }
        (int R, int G, int B) locked = Beside(LevelButton(3));
        (int R, int G, int B) open = Beside(LevelButton(1));
        Assert.True(Math.Abs(locked.R - locked.B) < 20 && locked.R > 40, $"{locked} is not the locked grey");
        Assert.True(open.B > open.R + 50, $"{open} is not an open level's blue");
        int rows = (LevelCount() + 2) / 3;
        int message = (int)(360f - ((rows - 1) * 38f + 40f - rows * 76f));
        Assert.True(levels.Count(message - 20, message + 20, c => c.R > 200 && c.G > 200 && c.B > 200) > 150, "no line about the locked level");
        string save = File.ReadAllText(Path.Combine(folder, "data", "playerData.json"));
        Assert.Contains("\"lvl\":1", save);
    }

    [Fact]
    public void AfterTheLastLevelTheFinishedScreenShowsAndThenTheFirstLevelComes()
    {
        Display.Require();
        string folder = TempFolder();
        // The last level, won by the development key at frame 20; the picture at 50; Play again at 60.
        int last = LevelCount() - 1;
        Play(folder, "20 key L\n50 key F12\n60 down 640 440\n61 up 640 440\n", "--level", $"{last}", "--dev", "--frames", "80");
        var finished = new Picture(Assert.Single(Shots(Path.Combine(folder, "data"))));
        // The title's white text over the dark screen, and the button below it.
        Assert.True(finished.Count(245, 300, c => c.R > 220 && c.G > 220 && c.B > 220) > 1000, "no 'you finished' title");
        (int R, int G, int B) again = finished.At(560, 440);
        Assert.True(again.B > again.R + 50, $"{again} is not the Play again button");
        string[] log = LogLines(folder);
        Assert.Single(log, l => l.Contains($"Game Complete, World1, Level{last + 1}", StringComparison.Ordinal));
        // Level1 and not Level10 or on: the name ends there.
        Assert.Single(log, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"Game Start, World1, Level1\b"));
    }

    [Fact]
    public void LosingFocusPausesAndAPausedWindowUsesAFractionOfTheRunningOnesProcessor()
    {
        Display.Require();
        string folder = TempFolder();
        using Process game = Process.Start(GameProgram.StartInfo(["--scene", "Game", "--data-dir", Path.Combine(folder, "game")]))!;
        using Process other = Process.Start(GameProgram.StartInfo(["--scene", "Showcase", "--data-dir", Path.Combine(folder, "other")]))!;
        try
        {
            string gameWindow = WindowOf(game);
            string otherWindow = WindowOf(other);
            GameProgram.Tool("xdotool", "windowfocus", "--sync", gameWindow);
            Thread.Sleep(1000);
            double running = ProcessorSeconds(game, TimeSpan.FromSeconds(3));
            GameProgram.Tool("xdotool", "key", "Escape");
            Thread.Sleep(1000);
            double paused = ProcessorSeconds(game, TimeSpan.FromSeconds(3));
            output.WriteLine($"processor seconds in 3 s: running {running:0.00}, paused {paused:0.00}, ratio {paused / running:0.00}");
            Assert.True(paused < running * 0.5, $"paused {paused:0.00} s against running {running:0.00} s");

            // Resume, then give the focus to the other window: the game pauses by itself.
            GameProgram.Tool("xdotool", "key", "Escape");
            Thread.Sleep(500);
            GameProgram.Tool("xdotool", "windowfocus", "--sync", otherWindow);
            string log = Path.Combine(folder, "game", "log.txt");
            var wait = Stopwatch.StartNew();
            while (!File.ReadAllText(log).Contains("Paused: the window lost focus", StringComparison.Ordinal))
            {
                Assert.True(wait.Elapsed < TimeSpan.FromSeconds(20), "the game did not pause when it lost focus");
                Thread.Sleep(200);
            }
        }
        finally
        {
            game.Kill(entireProcessTree: true);
            other.Kill(entireProcessTree: true);
        }
    }

    /// <summary>The X window of a program, once it shows one; what the program prints is read and dropped.</summary>
    private static string WindowOf(Process p)
    {
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        string id = p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string window = GameProgram.Tool("xdotool", "search", "--sync", "--onlyvisible", "--pid", id).Split('\n')[0].Trim();
        // Give it time to draw its first frames.
        Thread.Sleep(2000);
        return window;
    }

    private static double ProcessorSeconds(Process p, TimeSpan over)
    {
        p.Refresh();
        TimeSpan before = p.TotalProcessorTime;
        Thread.Sleep(over);
        p.Refresh();
        return (p.TotalProcessorTime - before).TotalSeconds;
    }
}
