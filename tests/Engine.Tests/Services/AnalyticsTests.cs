/*
 * Checks that progression events are kept in memory and, when a path is given, also appended to a
 * file as JSON lines. Each test builds an Analytics with a fixed clock, so times can be compared
 * exactly, and reads back the file, the Events list or the captured log errors. The last test goes
 * through Runtime instead, to see which path it hands on.
 */
using System.Text.Json;

namespace Kiln.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    private static readonly DateTime noon = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets its own folder and
    /// Dispose removes it.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("stonepath-analytics-").FullName;
    private readonly Logger log = new();
    private readonly CaptureLogSink capture = new();

    public AnalyticsTests() => log.AddSink(capture);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void EachEventIsOneJsonLineWithTimeStatusAndBothTexts()
    {
        string path = Path.Combine(dir, Analytics.FILE_NAME);
        var a = new Analytics(path, log, () => noon);
        a.Progression(ProgressionStatus.Start, "World1", "Level1");
        a.Progression(ProgressionStatus.Fail, "World1", "Level \"2\"");

        string[] lines = File.ReadAllText(path).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Equal("""{"time":"2024-05-01T12:00:00.000Z","status":"Start","progression1":"World1","progression2":"Level1"}""", lines[0]);
        using JsonDocument second = JsonDocument.Parse(lines[1]);
        Assert.Equal("Fail", second.RootElement.GetProperty("status").GetString());
        Assert.Equal("Level \"2\"", second.RootElement.GetProperty("progression2").GetString());
        Assert.Equal(2, a.Events.Count);
    }

    [Fact]
    public void WithoutAFileEventsStayInMemory()
    {
        var a = new Analytics(null, log, () => noon);
        Assert.False(a.IsInitialized);
        // Recorded before Initialize on purpose: the event must be kept and must still be there
        // afterwards.
        a.Progression(ProgressionStatus.Complete, "World1", "Level3");
        a.Initialize();
        Assert.True(a.IsInitialized);
        Assert.Equal(new ProgressionEvent(noon, ProgressionStatus.Complete, "World1", "Level3"), Assert.Single(a.Events));
        Assert.Empty(Directory.GetFiles(dir));
    }

    [Fact]
    public void AFailingWriteIsLoggedOnceAndNeverThrows()
    {
        // A folder where the file should be: every append fails.
        string path = Path.Combine(dir, Analytics.FILE_NAME);
        Directory.CreateDirectory(path);
        var a = new Analytics(path, log, () => noon);
        for (int i = 0; i < 3; i++)
        {
            a.Progression(ProgressionStatus.Start, "World1", "Level1");
        }
        // Three failed appends give one error, which names the path, while the three events still
        // reach the list.
        Assert.Contains(path, Assert.Single(capture.Errors));
        Assert.Equal(3, a.Events.Count);
    }

    [Fact]
    public void TheRuntimeWritesIntoItsDataFolderOrKeepsEventsInMemory()
    {
        // The block disposes this runtime before Dispose deletes the folder it was given.
        using (var withFolder = new Runtime(new RuntimeOptions { DataFolder = dir }))
        {
            Assert.Equal(Path.Combine(dir, Analytics.FILE_NAME), withFolder.Analytics.FilePath);
        }
        using var inMemory = new Runtime();
        Assert.Null(inMemory.Analytics.FilePath);
    }
}
