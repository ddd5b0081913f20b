/*
 * Checks that integer settings are saved to a JSON file on each write, and that a file which can't
 * be read or saved costs neither the game nor the player's data. Tests write through one
 * StoredSettings and open a second one on the same path to see what really reached the disk.
 * Damaged content is moved to a ".corrupt" file and replaced by the next write, whereas a locked
 * or read-only file is left untouched and new values live in memory. The log is captured to
 * require a single error per problem, however many writes follow.
 */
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
        // The first instance is neither closed nor flushed, so Write itself must have saved the
        // values.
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
        // The folder must hold the settings file alone, so anything a save creates on the way has
        // to be gone when Write returns.
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(dir).Select(Path.GetFileName));

        string text = File.ReadAllText(path);
        // Keeping only the first half cuts off the closing brace, as an interrupted write would.
        File.WriteAllText(path, text[..(text.Length / 2)]);
        var log = new Logger();
        var capture = new CaptureLogSink();
        log.AddSink(capture);
        var reopened = new StoredSettings(path, log);
        Assert.Equal(0, reopened.Read("a"));
        Assert.True(File.Exists(path + ".corrupt"));
        Assert.Contains(capture.Errors, e => e.Contains(path));
        reopened.Write("a", 2);
        // Setting the damaged file aside frees the path, so later writes are saved again.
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
        // FileShare.None makes opening the file fail although its content is good. That must not
        // be mistaken for damage, or valid settings would be moved aside.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            var locked = new StoredSettings(path, log);
            Assert.Equal(0, locked.Read("a"));
            // The stored values were never loaded, so saving this one would overwrite the good
            // file with a nearly empty set. It has to stay in memory.
            locked.Write("a", 5);
            Assert.Equal(5, locked.Read("a"));
        }
        // Checked after the lock is released, since the test must open the file itself. The single
        // error covers both the failed read and the write that followed.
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
        // Clearing the capture beforehand matters: Assert.Single would otherwise also find the
        // read error from the first half.
        Assert.Contains("could not be saved", Assert.Single(capture.Errors));
    }

    /// <summary>
    /// Gives a fresh capture with each instance, so the errors found come from this one file.
    /// </summary>
    private (StoredSettings Settings, CaptureLogSink Log) Open(string path)
    {
        var log = new Logger();
        var capture = new CaptureLogSink();
        log.AddSink(capture);
        return (new StoredSettings(path, log), capture);
    }

    /// <summary>
    /// Name of the case, file content and a phrase the logged error must contain. The oversized
    /// case is otherwise valid JSON: MAX_FILE_BYTES spaces plus 8 other characters put it 8 bytes
    /// over the limit.
    /// </summary>
    public static TheoryData<string, string, string> UnreadableFiles => new()
    {
        { "a key given twice", """{"a": 1, "a": 2}""", "the key 'a' appears twice" },
        { "far too big", "{\"a\": 1" + new string(' ', StoredSettings.MAX_FILE_BYTES) + "}", "more than settings ever take" },
        { "not UTF-8", "{\"a\": 1, \"\uFFFD\": 2}", "not valid text" },
        { "a fraction", """{"a": 1.5}""", "not a 32-bit integer" },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void AFileReadLessStrictlyThanADataFileWouldBeIsKeptAsideAndLogged(string kind, string text, string problem)
    {
        string path = Path.Combine(dir, "settings.json");
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(text);
        // Matched by name, so renaming the case would skip this step. The character U+FFFD itself
        // encodes to valid UTF-8 and would not cause the error.
        if (kind == "not UTF-8")
        {
            // Replace the stand-in character with a byte that is never UTF-8.
            bytes = [.. System.Text.Encoding.UTF8.GetBytes("{\"a\": 1, \""), 0xFF, .. System.Text.Encoding.UTF8.GetBytes("\": 2}")];
        }
        File.WriteAllBytes(path, bytes);

        (StoredSettings settings, CaptureLogSink log) = Open(path);

        // The file is refused as a whole: even where "a" is a proper 1, as in the non-UTF-8 case,
        // the default comes back.
        Assert.Equal(0, settings.Read("a"));
        // Compared as bytes, so the copy kept aside must be exactly what the player had.
        Assert.Equal(bytes, File.ReadAllBytes(path + ".corrupt"));
        string error = Assert.Single(log.Errors);
        Assert.Contains(path, error);
        Assert.Contains(problem, error);
        settings.Write("b", 1);
        Assert.Equal(1, new StoredSettings(path).Read("b"));
    }

    [Fact]
    public void AFileItsOwnerMadeReadOnlyIsLeftAsItIsAndThatIsSaidOnce()
    {
        string path = Path.Combine(dir, "settings.json");
        File.WriteAllText(path, """{"a": 1}""");
        new FileInfo(path).IsReadOnly = true;

        (StoredSettings settings, CaptureLogSink log) = Open(path);
        settings.Write("a", 2);
        settings.Write("b", 3);

        // Both writes count for this session, though neither reaches the disk.
        Assert.Equal((2, 3), (settings.Read("a"), settings.Read("b")));
        Assert.Equal("""{"a": 1}""", File.ReadAllText(path));
        Assert.True(new FileInfo(path).IsReadOnly);
        Assert.Contains("read-only", Assert.Single(log.Errors));
    }

    [Fact]
    public void AFileThatIsALinkIsWrittenThroughToItsTargetAndStaysALink()
    {
        // The target has a folder of its own, so the last check can spot a temporary file left
        // beside it.
        string synced = Directory.CreateDirectory(Path.Combine(dir, "synced")).FullName;
        string target = Path.Combine(synced, "device.json");
        File.WriteAllText(target, """{"a": 1}""");
        string path = Path.Combine(dir, "settings.json");
        File.CreateSymbolicLink(path, target);

        var settings = new StoredSettings(path);
        Assert.Equal(1, settings.Read("a"));
        settings.Write("a", 2);

        // Moving a new file over the link's path would turn the link into a plain file and leave
        // the target stale. This and the next check rule out both.
        Assert.Equal(target, new FileInfo(path).LinkTarget);
        Assert.Equal(2, new StoredSettings(target).Read("a"));
        Assert.Equal(["device.json"], Directory.GetFiles(synced).Select(Path.GetFileName));
    }
}
