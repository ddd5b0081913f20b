/*
 * Checks the opening rule by parsing command lines, and label contrast by computing it from
 * colours, all without starting a level. Colours come from the scene's JSON file for the game's
 * buttons and from MenuKit for the menus. Contrast turns each of two colours into a luminance and
 * returns their ratio, which the tests hold against 4.5.
 */
using System.Text.Json;
using Kiln;
using Stonepath.App;

namespace Tavrin.Tests.Menus;

/// <summary>
/// Two things a player meets first: the program opens on the title screen unless a run is counted, scripted,
/// headless or given its level; and the buttons' labels stand out from their colour (a contrast of 4.5:1 or more).
/// </summary>
public class ContrastAndOpeningTests
{
    /// <summary>
    /// The last row shows that a window size and a seed do not keep the title screen away.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false, "--frames", "60")]
    [InlineData(false, "--headless", "--frames", "5")]
    [InlineData(false, "--input", "run.txt")]
    [InlineData(false, "--level", "2")]
    [InlineData(true, "--window", "400x700", "--seed", "3")]
    public void ThePlayersRunOpensOnTheTitleScreen(bool title, params string[] args) =>
        Assert.Equal(title, Stonepath.App.Program.OpensWithTitle(ProgramOptions.Parse(args)));

    private static double Luminance(Rgba c)
    {
        // Undoes the sRGB curve, since luminance is a weighted sum of linear light; the weights
        // add up to 1, so white gives 1.
        static double Channel(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    private static double Contrast(Rgba a, Rgba b)
    {
        double la = Luminance(a), lb = Luminance(b);
        // Lighter over darker, so the argument order does not matter: white and black give 1.05 /
        // 0.05 = 21, equal colours give 1.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static Rgba Colour(JsonElement fields, string name)
    {
        float[] v = fields.GetProperty(name).EnumerateArray().Select(e => e.GetSingle()).ToArray();
        return new Rgba(v[0], v[1], v[2]);
    }

    public static TheoryData<string> GameButtons => new() { "StartButton", "RestartButton", "NextButton" };

    [Theory]
    [MemberData(nameof(GameButtons))]
    public void TheGameScenesButtonLabelsHaveAContrastOfAtLeast4_5(string button)
    {
        using JsonDocument scene = JsonDocument.Parse(File.ReadAllText(Path.Combine(ResourceStore.LocateAssets(), "Scenes", "Game.json")));
        JsonElement canvas = scene.RootElement.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("name").GetString() == "Canvas");
        JsonElement o = canvas.GetProperty("children").EnumerateArray().Single(c => c.GetProperty("name").GetString() == button);
        JsonElement image = o.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == "UiImage");
        // The label has to be the button's first child, and Single throws unless that child has
        // exactly one TextLabel.
        JsonElement label = o.GetProperty("children")[0].GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == "TextLabel");
        double contrast = Contrast(Colour(image.GetProperty("fields"), "colour"), Colour(label.GetProperty("fields"), "colour"));
        Assert.True(contrast >= 4.5, $"{button}: contrast {contrast:0.00}");
    }

    [Fact]
    public void TheMenusButtonsHaveAContrastOfAtLeast4_5()
    {
        // White stands for the label colour here; no menu label is read.
        Assert.True(Contrast(MenuKit.buttonColour, Rgba.White) >= 4.5);
        Assert.True(Contrast(MenuKit.lockedColour, Rgba.White) >= 4.5);
    }
}
