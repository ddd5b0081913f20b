namespace Kiln.Tests.Services;

public sealed class StoredSettingsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("stonepath-settings-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void ValuesSurviveARestartAndAbsentKeysGiveTheDefault()
    {
        string path = Path.Combine(dir, "settings.json");
        var s = new StoredSettings(path);
        s.Write("is-x-first-start", 1);
        s.Write("coins", -4);
        var again = new StoredSettings(path);
        Assert.Equal(1, again.Read("is-x-first-start"));
        Assert.Equal(-4, again.Read("coins"));
        Assert.Equal(7, again.Read("absent", 7));
        Assert.False(again.Contains("absent"));
    }

    [Fact]
    public void AWriteLeavesNoTemporaryFileAndAHalfWrittenFileIsKeptAside()
    {
        string path = Path.Combine(dir, "settings.json");
        new StoredSettings(path).Write("a", 1);
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(dir).Select(Path.GetFileName));

        string text = File.ReadAllText(path);
        File.WriteAllText(path, text[..(text.Length / 2)]);
        var log = new Logger();
        var capture = new CaptureLogSink();
        log.AddSink(capture);
        var reopened = new StoredSettings(path, log);
        Assert.Equal(0, reopened.Read("a"));
        Assert.True(File.Exists(path + ".corrupt"));
        Assert.Contains(capture.Errors, e => e.Contains(path));
        reopened.Write("a", 2);
        Assert.Equal(2, new StoredSettings(path).Read("a"));
    }

    [Fact]
    public void AFileThatCannotBeOpenedOrSavedIsLoggedOnceAndTheValuesLiveOnInMemory()
    {
        var log = new Logger();
        var capture = new CaptureLogSink();
        log.AddSink(capture);
        string path = Path.Combine(dir, "settings.json");
        new StoredSettings(path).Write("a", 1);
        string good = File.ReadAllText(path);
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            var locked = new StoredSettings(path, log);
            Assert.Equal(0, locked.Read("a"));
            locked.Write("a", 5);
            Assert.Equal(5, locked.Read("a"));
        }
        Assert.Contains("could not be read", Assert.Single(capture.Errors));
        Assert.Equal(good, File.ReadAllText(path));
        Assert.False(File.Exists(path + ".corrupt"));

        // A folder where the file should be: every save fails, the game is told once and goes on.
        capture.Clear();
        string blocked = Path.Combine(dir, "blocked.json");
        Directory.CreateDirectory(blocked);
        var unsaved = new StoredSettings(blocked, log);
        unsaved.Write("b", 1);
        unsaved.Write("b", 2);
        Assert.Equal(2, unsaved.Read("b"));
        Assert.Contains("could not be saved", Assert.Single(capture.Errors));
    }
}
