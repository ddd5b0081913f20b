namespace Kiln.Desktop.Tests;

/// <summary>
/// The UI's one look as drawn in the window: the counters' diamond and coin at every window size, the menus' and
/// the store's panels rounded over a shadow, and a held button sunk towards its shadow.
/// </summary>
public sealed class StyleWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("stonepath-style-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private Picture Shot(string name, int frames, string script, string window = "1280x720", params string[] more)
    {
        string data = Directory.CreateDirectory(Path.Combine(folder, name)).FullName;
        string shot = Path.Combine(folder, name + ".png");
        string input = Path.Combine(folder, name + ".txt");
        File.WriteAllText(input, script);
        string[] args = ["--frames", $"{frames}", "--window", window, "--screenshot", shot, "--data-dir", data, "--seed", "2", "--input", input, .. more];
        (int width, int height) = Size(window);
        if (width > 1280 || height > 720)
        {
            GameProgram.OnDisplay($"{window}x24", args);
        }
        else
        {
            GameProgram.Outcome run = GameProgram.Run(args);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        }
        var picture = new Picture(shot);
        Assert.Equal((width, height), (picture.Width, picture.Height));
        return picture;
    }

    private static (int Width, int Height) Size(string window)
    {
        string[] parts = window.Split('x');
        return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    // The HUD's canvas follows width and height alike, never more than the height alone would give.
    private static float CanvasScale(int width, int height)
    {
        float byWidth = MathF.Log2(width / 1280f);
        float byHeight = MathF.Log2(height / 720f);
        return MathF.Pow(2f, MathF.Min((byWidth + byHeight) / 2f, byHeight));
    }

    private static int Distance((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    // The gem's facets are shades of pale cyan, from nearly white to a deep teal; the counters' panel is navy.
    private static bool Gem((int R, int G, int B) c) => c.G > 140 && c.B > 140 && c.B - c.R > 25;

    private static bool Gold((int R, int G, int B) c) => c.R > 170 && c.G > 110 && c.R - c.B > 90;

    /// <summary>The smallest box holding every pixel of <paramref name="box"/> that passes, and how many passed.</summary>
    private static (int Left, int Top, int Right, int Bottom, int Count) Extent(Picture p, (int L, int T, int R, int B) box, Func<(int R, int G, int B), bool> test)
    {
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1, count = 0;
        for (int y = box.T; y < box.B; y++)
        {
            for (int x = box.L; x < box.R; x++)
            {
                if (test(p.At(x, y)))
                {
                    (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y));
                    count++;
                }
            }
        }
        return (left, top, right + 1, bottom + 1, count);
    }

    [Theory]
    [InlineData("800x600")]
    [InlineData("1280x720")]
    [InlineData("1920x1080")]
    public void TheCountersShowADiamondAndACoinBesideTheirNumbersSharpAtEveryWindowSize(string window)
    {
        Display.Require();
        (int width, int height) = Size(window);
        Picture p = Shot("hud-" + window, 30, "", window);
        float s = CanvasScale(width, height);

        // The diamonds' panel stands 24 units in from the top-left corner; its icon is 40 units square, 14 in.
        int size = (int)MathF.Round(40f * s);
        int left = (int)MathF.Round(38f * s);
        int middle = (int)MathF.Round(56f * s);
        var square = (L: left - 2, T: middle - size / 2 - 2, R: left + size + 2, B: middle + size / 2 + 2);
        var gem = Extent(p, square, Gem);
        Assert.True(gem.Count > 0, $"no diamond at {square} in the {window} window");
        // A cut gem as wide as nearly all of its square and three quarters as high; filling about half of that box
        // (a square, or a blur of a small picture, would fill all of it).
        Assert.InRange(gem.Right - gem.Left, (int)(0.92f * size) - 3, (int)(0.92f * size) + 3);
        Assert.InRange(gem.Bottom - gem.Top, (int)(0.76f * size) - 3, (int)(0.76f * size) + 3);
        float fill = gem.Count / (float)((gem.Right - gem.Left) * (gem.Bottom - gem.Top));
        Assert.InRange(fill, 0.45f, 0.7f);
        // Sharp: across the widest row the gem's side goes from the panel to a facet within two pixels.
        int row = gem.Top + (int)((gem.Bottom - gem.Top) * 0.32f);
        (int R, int G, int B) panel = p.At(square.L, row);
        int edge = gem.Left;
        while (Distance(p.At(edge, row), panel) < 30)
        {
            edge++;
        }
        int flat = edge;
        while (Distance(p.At(flat, row), p.At(flat + 2, row)) > 24)
        {
            flat++;
        }
        Assert.True(flat - edge <= 2, $"the diamond's edge is blurred over {flat - edge} pixels in the {window} window");

        // The coin: round, its own size, in the coins' panel beside the diamonds'.
        int coinSize = (int)MathF.Round(38f * s);
        int coinLeft = (int)MathF.Round(221f * s);
        var coinSquare = (L: coinLeft - 2, T: middle - coinSize / 2 - 2, R: coinLeft + coinSize + 2, B: middle + coinSize / 2 + 2);
        var coin = Extent(p, coinSquare, Gold);
        Assert.InRange(coin.Right - coin.Left, coinSize - 3, coinSize + 2);
        Assert.InRange(coin.Count / (float)(coinSize * coinSize), 0.65f, 0.86f);
        // The numbers stand beside their icons, not over them.
        Assert.True(p.Count(middle - size / 3, middle + size / 3, c => c.R > 110 && c.G > 210 && c.B > 230, left + size + (int)(8 * s), left + size + (int)(40 * s)) > 10,
            "no number beside the diamond");
    }

    [Fact]
    public void TheMenusAndTheStoreDrawRoundedPanelsOverAShadow()
    {
        Display.Require();
        Picture title = Shot("title", 20, "", more: ["--scene", "Title"]);
        // The Play button: 380 by 64 units round (640, 240), on the title's card.
        (int R, int G, int B) card = title.At(430, 240);
        (int R, int G, int B) button = title.At(470, 250);
        Assert.True(button.B > card.B + 40, $"the Play button {button} does not stand out from its card {card}");
        (int R, int G, int B) corner = title.At(451, 209);
        Assert.True(Distance(corner, card) < Distance(corner, button), $"the Play button's corner {corner} is square: not the card's {card}");
        // Its shadow falls below it: darker than the card a little further down, in the gap before the next button.
        Assert.True(Picture.Brightness(title.At(640, 275)) < Picture.Brightness(title.At(640, 284)) - 2,
            $"no shadow under the Play button: {title.At(640, 275)} against {title.At(640, 284)}");

        Picture store = Shot("store", 20, "5 down 940 624\n6 up 940 624\n");
        // The store's card stands 16 pixels in from the window's edges: its corner shows the store's backdrop.
        (int R, int G, int B) backdrop = store.At(700, 40);
        (int R, int G, int B) inside = store.At(40, 300);
        (int R, int G, int B) storeCorner = store.At(18, 18);
        Assert.True(Distance(storeCorner, backdrop) < Distance(storeCorner, inside), $"the store's card corner {storeCorner} is not round");
        Assert.True(Picture.Brightness(store.At(316, 707)) < Picture.Brightness(store.At(316, 718)) - 4,
            $"no shadow under the store's card: {store.At(316, 707)} against {store.At(316, 717)}");
        // The list's entries are rounded too: the first one's corner (46, 166) shows the card around it.
        Assert.True(Distance(store.At(47, 167), inside) < Distance(store.At(47, 167), store.At(60, 200)), "the store's entries have square corners");
    }

    [Fact]
    public void AHeldButtonSinksTowardsItsShadow()
    {
        Display.Require();
        Picture free = Shot("free", 24, "20 move 640 240\n", more: ["--scene", "Title"]);
        Picture held = Shot("held", 24, "20 down 640 240\n", more: ["--scene", "Title"]);
        // The Play button's top rows: the button's blue while it stands, the card's navy once it has sunk 3 pixels.
        (int R, int G, int B) card = free.At(430, 240);
        Assert.True(free.At(640, 210).B > card.B + 40, $"the standing button's top {free.At(640, 210)} is not the button");
        Assert.True(Distance(held.At(640, 209), card) < 40, $"the held button's top {held.At(640, 209)} did not sink");
        // Its bottom edge went down with it, over its shadow.
        Assert.True(held.At(640, 273).B > free.At(640, 273).B + 30, $"the held button {held.At(640, 273)} did not reach down over its shadow {free.At(640, 273)}");
    }
}
