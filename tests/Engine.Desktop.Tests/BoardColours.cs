namespace Kiln.Desktop.Tests;

/// <summary>What the game's board and runner look like on a screenshot, as pixel tests.</summary>
internal static class BoardColours
{
    public static readonly Dictionary<string, Func<(int R, int G, int B), bool>> tiles = new()
    {
        ["ruby"] = c => c.R > 150 && c.G < 80 && c.B < 90,
        ["sapphire"] = c => c.B > 170 && c.R < 90 && c.G < 130,
        ["emerald"] = c => c.G > 130 && c.R < 90 && c.B < 120,
        ["amber"] = c => c.R > 180 && c.G > 130 && c.B < 80,
    };

    public static bool AnyTile((int R, int G, int B) c)
    {
        foreach (Func<(int R, int G, int B), bool> test in tiles.Values)
        {
            if (test(c))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A sapphire or emerald tile: colours nothing else on screen has (the restart button is red, the final stretch gold).</summary>
    public static bool BlueOrGreenTile((int R, int G, int B) c) => tiles["sapphire"](c) || tiles["emerald"](c);

    /// <summary>The dark wall block (lit or in shade).</summary>
    public static bool Wall((int R, int G, int B) c) => c.R is > 30 and < 80 && c.G is > 30 and < 80 && c.B is > 35 and < 95 && c.B - c.R < 20 && Math.Abs(c.R - c.G) < 8;

    public static bool Skin((int R, int G, int B) c) => c.R > 190 && c.G is > 140 and < 220 && c.B is > 100 and < 190 && c.R - c.B > 40;

    public static bool Shirt((int R, int G, int B) c) => c.B > 150 && c.R < 90 && c.G is > 60 and < 150;
}
