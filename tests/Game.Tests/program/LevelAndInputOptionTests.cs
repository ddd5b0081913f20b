/*
 * Starts the whole program in this process with the level and input options and checks the exit
 * code, the save file and the analytics lines it leaves behind. xUnit makes a new instance for
 * each test, so each has its own temporary folder, and runs within one test share it and build on
 * each other's files. The tests of bad values and of window sizes stop at ProgramOptions.Parse and
 * start no game.
 */
using System.Text.Json;
using Stonepath.App;

namespace Tavrin.Tests.Program;

/// <summary>The options that pick the starting level and replay a file of input, run through the program itself.</summary>
public sealed class LevelAndInputOptionTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("stonepath-options-").FullName;

    public void Dispose()
    {
        Directory.Delete(dir, recursive: true);
    }

    private string Save => Path.Combine(dir, "playerData.json");

    /// <summary>
    /// Gives the level name of each analytics line in file order. The file gathers lines across
    /// runs in the same folder, so the last entry belongs to the latest start.
    /// </summary>
    private string[] Levels() =>
        File.ReadAllLines(Path.Combine(dir, "analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("progression2").GetString()!).ToArray();

    private int Run(params string[] args) => Tavrin.Tests.Program.ProgramLines.Shared([.. args, "--data-dir", dir]);

    [Fact]
    public void LevelSetsTheStoredLevelAndKeepsTheOtherSavedValues()
    {
        Assert.Equal(0, Run("--headless", "--frames", "2"));
        // Replaces the save left by the first run, so the second run has non-zero values that it
        // could lose.
        File.WriteAllText(Save, """{"diamonds":12,"coins":7,"score":3,"lvl":0}""");

        Assert.Equal(0, Run("--headless", "--frames", "2", "--level", "2"));

        Assert.Equal("""{"diamonds":12,"coins":7,"score":3,"lvl":2}""", File.ReadAllText(Save));
        // The stored level counts from 0 and the reported name from 1, so --level 2 is logged as
        // Level3.
        Assert.Equal("Level3", Levels()[^1]);
        // This static outlives a run because the program shares the test process, so it has to be
        // null again once Main returns.
        Assert.Null(GameData.onInitialized);
    }

    [Fact]
    public void LevelOnAFreshDataFolderStartsFromTheStartingRecordAtThatLevel()
    {
        Assert.Equal(0, Run("--headless", "--frames", "2", "--level", "1"));
        Assert.Equal("""{"diamonds":0,"coins":0,"score":0,"lvl":1}""", File.ReadAllText(Save));
        Assert.Equal(["Level2"], Levels());
    }

    [Fact]
    public void AScriptedKeyReachesTheGameHeadlessAndARestartKeepsTheLevelItLeadsTo()
    {
        string script = Path.Combine(dir, "next.txt");
        // The keys fall on frames 5, 10 and 15, inside the 20 frames of the run, and lead from
        // level 0 to 1, to 2 and back to 1.
        File.WriteAllText(script, "# next level twice, then back once\n5 key N\n10 key N\n15 key B\n");

        Assert.Equal(0, Run("--headless", "--frames", "20", "--level", "0", "--input", script));

        Assert.Equal(1, Data.FromJson(File.ReadAllText(Save)).Lvl);
        Assert.Equal(["Level1", "Level2", "Level3", "Level2"], Levels());
    }

    [Theory]
    [InlineData("--level", "-1", "--level expects 0 or more")]
    [InlineData("--level", "two", "--level expects an integer")]
    [InlineData("--input", "--headless", "--input needs a value")]
    [InlineData("--data-dir", "", "--data-dir needs a value")]
    [InlineData("--scene", " ", "--scene needs a value")]
    [InlineData("--window", "400", "--window expects WIDTHxHEIGHT")]
    [InlineData("--window", "400x0", "--window expects WIDTHxHEIGHT")]
    [InlineData("--window", "-400x700", "--window expects WIDTHxHEIGHT")]
    [InlineData("--window", "400x700x2", "--window expects WIDTHxHEIGHT")]
    [InlineData("--window", "99999x700", "--window expects WIDTHxHEIGHT")]
    public void BadValuesFailWithOneLine(string option, string value, string message)
    {
        // The tried pair comes last, and a value that is itself an option, as in --input
        // --headless, counts as missing.
        var e = Assert.Throws<OptionException>(() => ProgramOptions.Parse(["--headless", "--frames", "1", option, value]));
        Assert.StartsWith(message, e.Message);
    }

    [Theory]
    [InlineData("400x700", 400, 700)]
    [InlineData("1920X1080", 1920, 1080)]
    [InlineData("64x64", 64, 64)]
    public void TheWindowSizeIsReadAsWidthByHeight(string text, int width, int height) =>
        Assert.Equal((width, height), ProgramOptions.Parse(["--window", text]).Window);

    [Fact]
    public void AMissingOrBrokenInputFileStopsTheProgramWithItsName()
    {
        (int missingCode, string[] missing) = ProgramLines.Run("--headless", "--frames", "2", "--input", Path.Combine(dir, "none.txt"), "--data-dir", dir);
        string broken = Path.Combine(dir, "broken.txt");
        File.WriteAllText(broken, "3 down 10\n");
        (int brokenCode, string[] bad) = ProgramLines.Run("--headless", "--frames", "2", "--input", broken, "--data-dir", dir);
        Assert.Equal((1, 1), (missingCode, brokenCode));
        Assert.Contains("none.txt: cannot read the input script", Assert.Single(missing));
        Assert.Contains("broken.txt:1:", Assert.Single(bad));
    }
}
