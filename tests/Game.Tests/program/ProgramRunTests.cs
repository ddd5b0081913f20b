/*
 * Starts the program through its Main and checks what a run leaves in a temporary data folder: the
 * save, the analytics lines and the log. Runs judged by exit code and files go through
 * ProgramLines.Shared, while those whose error text matters go through ProgramLines.Run, which
 * collects standard error. The development switch is checked by parsing the same arguments again,
 * without a run.
 */
using System.Text.Json;
using Stonepath.App;

namespace Tavrin.Tests.Program;

/// <summary>Runs the program itself, in this process, as a player's command line would.</summary>
public sealed class ProgramRunTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("stonepath-program-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // The development keys are a switch of the runtime the program makes from its options.
    private static bool DevKeysOf(params string[] args) =>
        Stonepath.App.Program.RuntimeOptionsFor(ProgramOptions.Parse(args), folder: null).DevelopmentKeys;

    [Fact]
    public void AFreshHeadlessRunLeavesTheStartingSaveOneStartEventAndTheLogLine()
    {
        string[] args = ["--headless", "--frames", "300", "--data-dir", dir];
        int code = Tavrin.Tests.Program.ProgramLines.Shared(args);

        Assert.Equal(0, code);
        Assert.Equal("""{"diamonds":0,"coins":0,"score":0,"lvl":0}""", File.ReadAllText(Path.Combine(dir, "playerData.json")));
        // One line after 300 frames shows that the start is reported once, not on each frame.
        string line = Assert.Single(File.ReadAllLines(Path.Combine(dir, "analytics.jsonl")));
        using JsonDocument e = JsonDocument.Parse(line);
        Assert.Equal("Start", e.RootElement.GetProperty("status").GetString());
        Assert.Equal("World1", e.RootElement.GetProperty("progression1").GetString());
        // Level 0 in the save is reported as Level1, since the names count from 1.
        Assert.Equal("Level1", e.RootElement.GetProperty("progression2").GetString());
        Assert.Contains("Game Start, World1, Level1", File.ReadAllText(Path.Combine(dir, "log.txt")));
        Assert.False(DevKeysOf(args));
    }

    [Fact]
    public void TheGameSceneComesFirstAndTheDemoStaysAvailableByName()
    {
        string[] args = ["--headless", "--frames", "3", "--data-dir", dir, "--scene", "Demo", "--dev"];
        Assert.Equal(0, Tavrin.Tests.Program.ProgramLines.Shared(args));
        // The Demo scene must leave no game save behind, even in a fresh folder.
        Assert.False(File.Exists(Path.Combine(dir, "playerData.json")));
        Assert.True(DevKeysOf(args));
    }

    /// <summary>
    /// Fails on no error line as well as on several, so each call also checks that the program says
    /// exactly one thing.
    /// </summary>
    private static (int Code, string Line) RunForOneLine(params string[] args)
    {
        (int code, string[] errors) = ProgramLines.Run(args);
        return (code, Assert.Single(errors));
    }

    [Fact]
    public void AFolderThatCannotBeUsedStopsTheProgramWithOneLineBeforeAnyFrame()
    {
        string file = Path.Combine(dir, "taken");
        // A file already holds this name, so the program can neither open nor create a folder
        // there.
        File.WriteAllText(file, "a file where the folder should be");
        (int code, string line) = RunForOneLine("--headless", "--frames", "1", "--data-dir", file);
        Assert.Equal(1, code);
        Assert.StartsWith($"stonepath: cannot use the data folder {file}", line);

        // A screenshot named after a folder, or under a file, is refused before the window opens.
        (code, line) = RunForOneLine("--frames", "60", "--screenshot", dir, "--data-dir", dir);
        // These runs leave out --headless, so the refusal has to come before any window is made;
        // the folder given is the test's own, which exists.
        Assert.Equal((1, $"stonepath: --screenshot {dir}: that is a folder; give the name of the PNG file to write"), (code, line));
        (code, line) = RunForOneLine("--frames", "60", "--screenshot", Path.Combine(file, "shot.png"), "--data-dir", dir);
        // The parent of shot.png is the plain file made above, so creating that folder must fail.
        Assert.Equal(1, code);
        Assert.Contains("its folder cannot be made", line);
    }

    /// <summary>
    /// In the second row --dev stands before --headless, which shows that the flag takes no value
    /// and does not swallow the next option.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--frames", "1" }, false)]
    [InlineData(new[] { "--dev", "--headless", "--frames", "1" }, true)]
    public void DevIsAFlagOfItsOwn(string[] args, bool dev) => Assert.Equal(dev, ProgramOptions.Parse(args).Dev);
}
