/*
 * Runs the program twice on a copied set of assets with one level file cut short, and judges it by
 * exit code and error lines.
 */
namespace Tavrin.Tests.Program;

/// <summary>A start reads the level it plays; another level's file is read, and its faults told, when it is played.</summary>
public sealed class LevelFileReadingTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("stonepath-levelfiles-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void ABrokenLaterLevelLetsTheFirstPlayAndStopsTheProgramInOneLineWhenItIsPlayed()
    {
        string assets = AssetsCopy.Make(dir);
        // Levels count from 0 on the command line, so --level 4 plays this file.
        string level5 = Path.Combine(assets, "Levels", "Level5.json");
        byte[] bytes = File.ReadAllBytes(level5);
        // Half of the JSON document cannot be parsed, while the file still exists and opens.
        File.WriteAllBytes(level5, bytes[..(bytes.Length / 2)]);

        (int code, string[] errors) = ProgramLines.Run("--headless", "--frames", "3", "--assets", assets, "--data-dir", Path.Combine(dir, "a"));
        Assert.True(code == 0, string.Join('\n', errors));

        (code, errors) = ProgramLines.Run("--headless", "--frames", "3", "--level", "4", "--assets", assets, "--data-dir", Path.Combine(dir, "b"));
        Assert.Equal(1, code);
        // Fails on a second line, so a stack trace would not pass.
        string line = Assert.Single(errors);
        Assert.StartsWith($"stonepath: {level5}: ", line);
        Assert.Contains("malformed JSON", line);
    }
}
