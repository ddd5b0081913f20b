using System.Text.Json.Nodes;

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
        var picture = new Picture(shot);
        AssertShowsTheFirstLevel(picture);
        AssertSkyIsAGradient(picture);
    }

    [Fact]
    public void TheRunnersShadowDarkensTheGroundRightUnderItAndNowhereElse()
    {
        Display.Require();
        string folder = Path.Combine(Path.GetTempPath(), "stonepath-shadow-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The same first level twice, the second time from a copy of the assets in which the runner casts no shadow.
            string assets = GameProgram.CopyOfAssets(folder);
            string level = Path.Combine(assets, "Levels", "Level1.json");
            JsonNode file = JsonNode.Parse(File.ReadAllText(level))!;
            JsonObject shadow = RunnersShadow(file)!;
            Assert.True(shadow["fields"]!["darkness"]!.GetValue<float>() > 0.2f);
            shadow["fields"]!["darkness"] = 0;
            File.WriteAllText(level, file.ToJsonString());
            var with = new Picture(Shot(folder, "with"));
            var without = new Picture(Shot(folder, "without", "--assets", assets));

            // The runner waits on the ground left of the board (where the first level's test finds it), found by its shirt.
            var shirt = new List<(int X, int Y)>();
            for (int y = 280; y < 420; y++)
            {
                for (int x = 240; x < 360; x++)
                {
                    if (BoardColours.Shirt(with.At(x, y)))
                    {
                        shirt.Add((x, y));
                    }
                }
            }
            Assert.True(shirt.Count > 300, "the runner's shirt");
            int middle = (shirt.Min(p => p.X) + shirt.Max(p => p.X)) / 2;
            int shirtBottom = shirt.Max(p => p.Y);
            var darker = new List<(int X, int Y)>();
            int lighter = 0;
            for (int y = 0; y < with.Height; y++)
            {
                for (int x = 0; x < with.Width; x++)
                {
                    float change = Picture.Brightness(with.At(x, y)) - Picture.Brightness(without.At(x, y));
                    if (change < -6f)
                    {
                        darker.Add((x, y));
                    }
                    else if (change > 6f)
                    {
                        lighter++;
                    }
                }
            }
            Assert.True(darker.Count > 40, $"only {darker.Count} pixels darker with the shadow");
            Assert.Equal(0, lighter);
            // Round the feet: centred under the shirt, below it, and no wider than the runner's stride.
            double cx = darker.Average(p => p.X);
            double cy = darker.Average(p => p.Y);
            Assert.InRange(cx, middle - 12, middle + 12);
            Assert.InRange(cy, shirtBottom + 10, shirtBottom + 90);
            Assert.All(darker, p => Assert.InRange(p.X, middle - 45, middle + 45));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string Shot(string folder, string name, params string[] more)
    {
        string data = Path.Combine(folder, name);
        Directory.CreateDirectory(data);
        string shot = Path.Combine(folder, name + ".png");
        GameProgram.Outcome run = GameProgram.Run(["--frames", "120", "--screenshot", shot, "--data-dir", data, "--seed", "3", .. more]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        return shot;
    }

    /// <summary>The runner's contact shadow in a level file: the ContactShadow of the object named "Runner".</summary>
    private static JsonObject? RunnersShadow(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o when o["name"]?.GetValue<string>() == "Runner" && o["components"] is JsonArray components:
                return components.OfType<JsonObject>().FirstOrDefault(c => c["type"]?.GetValue<string>() == "ContactShadow");
            case JsonObject o:
                return o.Select(p => RunnersShadow(p.Value)).FirstOrDefault(s => s is not null);
            case JsonArray a:
                return a.Select(RunnersShadow).FirstOrDefault(s => s is not null);
            default:
                return null;
        }
    }

    /// <summary>Above the hills on the right, the sky runs from a deeper blue at the top to a pale one lower down.</summary>
    internal static void AssertSkyIsAGradient(Picture picture)
    {
        (int R, int G, int B) top = picture.At(1100, 4);
        (int R, int G, int B) low = picture.At(1100, 240);
        Assert.True(top.B > top.R + 60 && low.R - top.R > 30 && low.G - top.G > 20, $"the sky {top} at the top, {low} lower down");
        var column = new HashSet<(int, int, int)>();
        for (int y = 0; y < 240; y += 4)
        {
            column.Add(picture.At(1100, y));
        }
        Assert.True(column.Count > 20, $"{column.Count} colours down the sky: bands or one flat colour");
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
