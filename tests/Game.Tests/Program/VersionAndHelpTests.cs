using System.Text.RegularExpressions;
using Kiln;
using Stonepath.App;
using Tavrin.Tests.Levels;

namespace Tavrin.Tests.Program;

/// <summary>What the program says about itself: its version (in every place it shows) and its help screen.</summary>
public sealed partial class VersionAndHelpTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("stonepath-version-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>The version as the project file writes it, read from the file rather than from the program.</summary>
    private static string ProjectVersion()
    {
        string project = Path.Combine(Path.GetDirectoryName(LevelMaker.SourceAssets)!, "src", "App", "App.csproj");
        Match m = VersionElement().Match(File.ReadAllText(project));
        Assert.True(m.Success, $"no <Version> in {project}");
        return m.Groups[1].Value;
    }

    // The console is shared with the tests running beside this one: the capture takes it for itself.
    private static (int Code, string Output) RunForOutput(params string[] args)
    {
        (int code, string output, _) = ProgramLines.Captured(args);
        return (code, output);
    }

    [Fact]
    public void TheVersionOptionTheWindowTitleAndTheLogsFirstLineCarryTheProjectsVersion()
    {
        string version = ProjectVersion();
        Assert.Equal((0, $"stonepath {version}{Environment.NewLine}"), RunForOutput("--version"));
        Assert.Equal($"Stonepath {version}", ProgramVersion.Title);

        // A settings file that cannot be read is reported, but after the line that says which program wrote the log.
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{ not json");
        Assert.Equal(0, RunForOutput("--headless", "--frames", "2", "--data-dir", dir).Code);
        Assert.Equal(0, RunForOutput("--headless", "--frames", "2", "--data-dir", dir).Code);
        string[] log = File.ReadAllLines(Path.Combine(dir, "log.txt"));
        string[] firsts = log.Where(l => l.Contains("[info] Stonepath ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, firsts.Length);
        Assert.StartsWith($"[info] Stonepath {version} (", log[0][(log[0].IndexOf(' ') + 1)..]);
        Assert.Contains(Environment.Version.ToString(), log[0]);
        Assert.Contains(log, l => l.Contains("[error]", StringComparison.Ordinal) && l.Contains("settings", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>Each option the program takes, with a value it accepts (or null for a switch).</summary>
    public static TheoryData<string, string?> Options() => new()
    {
        { "--headless", null },
        { "--frames", "3" },
        { "--screenshot", "shot.png" },
        { "--window", "400x700" },
        { "--scene", "Game" },
        { "--level", "1" },
        { "--input", "run.txt" },
        { "--edit", "2" },
        { "--data-dir", "/tmp/somewhere" },
        { "--assets", "/tmp/assets" },
        { "--seed", "5" },
        { "--dev", null },
        { "--version", null },
        { "--help", null },
        { "-h", null },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void EveryOptionTheProgramTakesIsOnTheHelpScreen(string option, string? value)
    {
        string[] args = value is null ? [option, "--frames", "1"] : [option, value, "--frames", "1"];
        if (option == "--frames")
        {
            args = ["--frames", value!];
        }
        ProgramOptions.Parse(args);
        Assert.Matches(new Regex($@"(^|\s){Regex.Escape(option)}[\s,]"), ProgramHelp.Text("/home/ann/.local/share/stonepath"));
    }

    [Fact]
    public void TheHelpFitsOneScreenAndNamesOnlyOptionsThatExist()
    {
        (int code, string output) = RunForOutput("--help");
        Assert.Equal(0, code);
        string[] lines = output.TrimEnd().Split(Environment.NewLine);
        Assert.True(lines.Length <= 24, $"{lines.Length} lines");
        Assert.All(lines, l => Assert.True(l.Length <= 80, $"{l.Length} columns: {l}"));
        Assert.StartsWith($"Stonepath {ProjectVersion()}", lines[0]);
        Assert.Contains(lines, l => l.Contains(DataFolder.PerUserHere(Stonepath.App.Program.GameFolder), StringComparison.Ordinal));

        // Every option the help names is one the program takes (an option dropped from the program shows here),
        // and the help is the same set as the usage line printed after a mistake.
        string[] named = OptionName().Matches(output).Select(m => m.Value).Distinct().ToArray();
        Assert.Equal(Options().Select(row => (string)row[0]).Order(), named.Order());
        string[] inUsage = UsageOption().Matches(ProgramOptions.USAGE).Select(m => m.Groups[1].Value).ToArray();
        Assert.Equal(inUsage.Order(), named.Where(o => o != "-h").Order());
    }

    [GeneratedRegex(@"<Version>([^<]+)</Version>")]
    private static partial Regex VersionElement();

    [GeneratedRegex(@"\[(--[a-z-]+)")]
    private static partial Regex UsageOption();

    [GeneratedRegex(@"(?<=^|[\s,])--?[a-z][a-z-]*(?=[\s,])", RegexOptions.Multiline)]
    private static partial Regex OptionName();
}
