namespace Kiln.Desktop.Tests;

/// <summary>
/// The store screen and the first level's tutorial hint as a player sees them in the window, driven by an input
/// script through the program.
/// </summary>
public sealed class StoreWindowTests : IDisposable
{
    // Where the screens put things, in pixels from the top-left corner of the 1280x720 window.
    private const string OPEN_STORE = "5 down 940 624\n6 up 940 624\n";
    private const string BUY_EMBER = "10 key D\n15 down 300 304\n16 up 300 304\n";
    private const string FIRST_SWAP = "10 down 772 382\n12 move 815 382\n14 up 815 382\n";

    private readonly string folder = Directory.CreateTempSubdirectory("stonepath-store-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private Picture Shot(string name, int frames, string script, bool dev = false)
    {
        string data = Directory.CreateDirectory(Path.Combine(folder, name)).FullName;
        string shot = Path.Combine(folder, name + ".png");
        string file = Path.Combine(folder, name + ".txt");
        File.WriteAllText(file, script);
        var args = new List<string> { "--frames", $"{frames}", "--screenshot", shot, "--data-dir", data, "--seed", "3", "--input", file };
        if (dev)
        {
            args.Add("--dev");
        }
        GameProgram.Outcome run = GameProgram.Run(args);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        return new Picture(shot);
    }

    private static int Count(Picture p, int left, int top, int right, int bottom, Func<(int R, int G, int B), bool> test)
    {
        int n = 0;
        for (int y = top; y < bottom; y++)
        {
            for (int x = left; x < right; x++)
            {
                if (test(p.At(x, y)))
                {
                    n++;
                }
            }
        }
        return n;
    }

    private static bool Cyan((int R, int G, int B) c) => c.R < 170 && c.G > 220 && c.B > 240;

    [Fact]
    public void TheStoreListsItsModelsWithPricesAndShowsTheBoughtOneOnItsStand()
    {
        Display.Require();
        Picture store = Shot("store", 40, OPEN_STORE + BUY_EMBER, dev: true);

        // The list's card on the left (rounded, 16 pixels in from the window's edges), dark; the stand's view on the right in
        // the store's own colour.
        (int R, int G, int B) panel = store.At(40, 680);
        Assert.True(panel.R < 40 && panel.G < 40 && panel.B < 60, $"{panel} is not the store's panel");
        (int R, int G, int B) backdrop = store.At(1200, 100);
        Assert.True(backdrop.B > backdrop.G && backdrop.R > backdrop.G, $"{backdrop} is not the store's backdrop");

        // Ember bought and chosen: its row framed in gold, its price gone; the dearer rows keep theirs.
        int gold = Count(store, 26, 256, 574, 262, c => c.R > 230 && c.G > 180 && c.B < 90);
        Assert.True(gold > 500, $"the chosen row's frame: {gold} pixels");
        Assert.Equal(0, Count(store, 350, 280, 440, 330, Cyan));
        Assert.True(Count(store, 350, 380, 440, 430, Cyan) > 100, "Mint's diamond price");
        Assert.True(Count(store, 350, 480, 440, 530, Cyan) > 100, "Royal's diamond price");

        // On the stand: the Ember model, red shirt and orange cap.
        int shirt = Count(store, 700, 120, 1100, 480, c => c.R > 170 && c.G < 90 && c.B < 80);
        int cap = Count(store, 700, 120, 1100, 480, c => c.R > 200 && c.G is > 100 and < 170 && c.B < 60);
        Assert.True(shirt > 500 && cap > 30, $"the model: {shirt} shirt and {cap} cap pixels");
        Assert.Equal(0, Count(store, 700, 120, 1100, 480, c => c.B > 170 && c.R < 90 && c.G is > 60 and < 150));
    }

    [Fact]
    public void TheFirstLevelShowsTheHandAndItsTextOverTheFirstSwapUntilThatSwap()
    {
        Display.Require();
        static bool Hand((int R, int G, int B) c) => c.R >= 250 && c.G >= 245 && c.B >= 225;
        static bool Text((int R, int G, int B) c) => c.R > 240 && c.G > 225 && c.B is > 90 and < 190;

        Picture before = Shot("hint", 40, "# nothing\n");
        Picture after = Shot("swapped", 60, FIRST_SWAP);

        // The hand points at the step's amber tile; the text stands to the left above the ground.
        int hand = Count(before, 740, 355, 860, 465, Hand);
        int text = Count(before, 300, 285, 760, 330, Text);
        Assert.True(hand > 60 && text > 300, $"the hint: {hand} hand and {text} text pixels");
        Assert.True(Count(after, 740, 355, 860, 465, Hand) < 10, "the hand after the first swap");
        Assert.True(Count(after, 300, 285, 760, 330, Text) < 20, "the text after the first swap");
    }
}
