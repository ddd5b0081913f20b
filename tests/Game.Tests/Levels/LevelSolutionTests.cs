using System.Text.Json;
using Kiln;
using Stonepath.Levels;

namespace Tavrin.Tests.Levels;

/// <summary>
/// The shipped solutions replayed through the program as a player's input, and the level tool's check turning
/// down a level that cannot be won.
/// </summary>
public sealed class LevelSolutionTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("stonepath-solutions-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    public static TheoryData<int> Numbers()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= LevelDesigns.all.Length; n++)
        {
            data.Add(n);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void EachShippedSolutionReplayedByTheProgramCompletesItsLevel(int number)
    {
        string file = LevelCheck.SolutionPath(LevelMaker.SourceAssets, number);
        Assert.True(File.Exists(file), $"no solution for Level{number} (run: dotnet run --project tools/Levels -- build)");
        string frames = File.ReadLines(file).First(l => l.StartsWith("# frames ", StringComparison.Ordinal))["# frames ".Length..];
        string data = Directory.CreateDirectory(Path.Combine(dir, $"{number}")).FullName;

        int code = Tavrin.Tests.Program.ProgramLines.Shared(["--headless", "--frames", frames, "--level", $"{number - 1}", "--input", file, "--data-dir", data]);

        Assert.Equal(0, code);
        string[] events = File.ReadAllLines(Path.Combine(data, Analytics.FILE_NAME));
        using JsonDocument last = JsonDocument.Parse(events[^1]);
        Assert.Equal("Complete", last.RootElement.GetProperty("status").GetString());
        Assert.Equal($"Level{number}", last.RootElement.GetProperty("progression2").GetString());
    }

    /// <summary>
    /// Pits no swap can help: tiles never move into an empty cell, so a pit is never filled. One with no bottom loses
    /// the runner; one too deep to climb out of, whose far side cannot be cleared, holds it for good.
    /// </summary>
    [Theory]
    [InlineData("WidePit", "lost")]
    [InlineData("DeepPit", "stuck")]
    public void CheckFailsNamingALevelWhosePitNoSwapCanGetTheRunnerAcross(string fixture, string alone)
    {
        LevelDesign pit = LevelCheck.ReadMap(Path.Combine(AppContext.BaseDirectory, "Levels", "Fixtures", $"{fixture}.txt")) with { Budget = 2 };
        string assets = LevelCheck.WithExtraLevels(LevelMaker.SourceAssets, [], [pit], Directory.CreateDirectory(Path.Combine(dir, "assets")).FullName);
        var output = new StringWriter();

        int code = LevelCheck.Check(assets, [pit], output);

        Assert.Equal(1, code);
        string line = output.ToString().Split('\n').Single(l => l.Contains(fixture, StringComparison.Ordinal));
        Assert.Contains("no solution within 2 swaps", line, StringComparison.Ordinal);
        Assert.Contains($" s {alone}", line, StringComparison.Ordinal);
    }

    [Fact]
    public void CheckFailsAGentleLevelWhoseRunnerLeftAloneIsLostTooSoon()
    {
        LevelDesign hurried = LevelCheck.ReadMap(Path.Combine(AppContext.BaseDirectory, "Levels", "Fixtures", "Hurried.txt")) with { Budget = 1, Gentle = true };
        string assets = LevelCheck.WithExtraLevels(LevelMaker.SourceAssets, [], [hurried], Directory.CreateDirectory(Path.Combine(dir, "assets")).FullName);
        var output = new StringWriter();

        int code = LevelCheck.Check(assets, [hurried], output);

        Assert.Equal(1, code);
        string line = output.ToString().Split('\n').Single(l => l.Contains("Hurried", StringComparison.Ordinal));
        // Winnable with one swap: only the time the player is given fails it.
        Assert.Contains("fewest swaps  1", line, StringComparison.Ordinal);
        Assert.Contains("a gentle level, but the runner left alone is lost after 4.8 s (at least 6 s)", line, StringComparison.Ordinal);
    }
}
