namespace Kiln.Desktop.Tests;

/// <summary>
/// The game's small effects as a player sees them in the window: the spinning diamond of the first level, the
/// burst a cleared crate leaves in the crate level, and the blink of the runner that has lost the second level.
/// </summary>
public sealed class EffectWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("stonepath-effects-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Runs the game in the window to <paramref name="frames"/> and returns the last frame.</summary>
    private Picture Shot(int frames, int level, string? script = null)
    {
        string name = $"l{level}-f{frames}";
        string data = Directory.CreateDirectory(Path.Combine(folder, name)).FullName;
        string shot = Path.Combine(folder, name + ".png");
        var args = new List<string> { "--frames", $"{frames}", "--level", $"{level}", "--screenshot", shot, "--data-dir", data, "--seed", "3" };
        if (script is not null)
        {
            string file = Path.Combine(folder, name + ".txt");
            File.WriteAllText(file, script);
            args.AddRange(["--input", file]);
        }
        GameProgram.Outcome run = GameProgram.Run(args);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        return new Picture(shot);
    }

    private static bool[] Mask(Picture p, int left, int top, int right, int bottom, Func<(int R, int G, int B), bool> test)
    {
        var mask = new bool[(right - left) * (bottom - top)];
        for (int y = top; y < bottom; y++)
        {
            for (int x = left; x < right; x++)
            {
                mask[(y - top) * (right - left) + x - left] = test(p.At(x, y));
            }
        }
        return mask;
    }

    private static int Count(Picture p, int left, int top, int right, int bottom, Func<(int R, int G, int B), bool> test) =>
        Mask(p, left, top, right, bottom, test).Count(m => m);

    [Fact]
    public void TheDiamondOfTheFirstLevelTurnsFromOneMomentToTheNext()
    {
        Display.Require();
        static bool Cyan((int R, int G, int B) c) => c.G > 150 && c.B > 150 && c.R < 120;
        // The diamond floats above the board's right-hand part (in the wide opening view), a quarter of a second
        // between the two frames.
        bool[] first = Mask(Shot(60, 0), 943, 346, 1023, 416, Cyan);
        bool[] later = Mask(Shot(75, 0), 943, 346, 1023, 416, Cyan);
        Assert.True(first.Count(m => m) > 150 && later.Count(m => m) > 150, $"the diamond: {first.Count(m => m)} and {later.Count(m => m)} pixels");
        int changed = first.Zip(later).Count(p => p.First != p.Second);
        Assert.True(changed > 100, $"only {changed} pixels of the diamond changed");
    }

    [Fact]
    public void ClearedCratesLeaveAWarmBurstWhereTheyWere()
    {
        Display.Require();
        // The start button, then, once the camera following the runner has brought the first crates into view, a drag
        // that brings two of them together (as the level tests record it). The burst is looked for where they show.
        const string SCRIPT = "2 down 640 624\n3 up 640 624\n124 down 1125 452\n125 move 1186 452\n126 up 1186 452\n";
        static bool Warm((int R, int G, int B) c) => c.R > 240 && c.G > 180 && c.B is >= 60 and <= 235 && c.R - c.B > 30;
        int before = Count(Shot(134, 3, SCRIPT), 1100, 390, 1280, 540, Warm);
        int burst = Count(Shot(154, 3, SCRIPT), 1100, 390, 1280, 540, Warm);
        Assert.True(before < 20 && burst > 1000, $"warm pixels where the crates were: {before} before, {burst} after they cleared");
    }

    [Fact]
    public void TheRunnerThatLostBlinksHiddenThenShown()
    {
        Display.Require();
        // Started and left alone, the runner of the second level jumps into the wall above the step at frame 440; the
        // advert comes up a second after the loss, after these pictures, so the board shows in them.
        const string SCRIPT = "2 down 640 624\n3 up 640 624\n";
        static bool Shirt((int R, int G, int B) c) => c.B > 150 && c.R < 90 && c.G is > 60 and < 150;
        int hidden = Count(Shot(448, 1, SCRIPT), 260, 250, 420, 400, Shirt);
        int shown = Count(Shot(460, 1, SCRIPT), 260, 250, 420, 400, Shirt);
        Assert.True(hidden == 0 && shown > 300, $"the runner's shirt: {hidden} pixels while hidden, {shown} while shown");
    }
}
