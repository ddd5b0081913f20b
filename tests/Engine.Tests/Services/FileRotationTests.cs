namespace Kiln.Tests.Services;

/// <summary>The files the game only ever appends to (the log, the analytics events) stop at a size and keep the one before.</summary>
public sealed class FileRotationTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("stonepath-rotation-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void TheLogIsRotatedAtItsLimitAndThePreviousFileIsKept()
    {
        string padding = new('x', 100);
        const int LINES = 12_000;
        using (var runtime = new Runtime(new RuntimeOptions { DataFolder = dir }))
        {
            for (int i = 0; i < LINES; i++)
            {
                runtime.Logger.Info($"{padding} {i}");
            }
        }
        string log = Path.Combine(dir, "log.txt");
        string kept = log + FileLogSink.KEPT_SUFFIX;

        Assert.InRange(new FileInfo(log).Length, 1, FileLogSink.DEFAULT_MAX_BYTES);
        Assert.InRange(new FileInfo(kept).Length, 1, FileLogSink.DEFAULT_MAX_BYTES);
        // Nothing between the kept file and the current one is lost, and the newest line is last.
        string[] lines = [.. File.ReadAllLines(kept), .. File.ReadAllLines(log)];
        Assert.EndsWith($" {LINES - 1}", lines[^1]);
        Assert.EndsWith($" {LINES - lines.Length}", lines[0]);
    }

    [Fact]
    public void TheAnalyticsFileIsRotatedAtItsLimitAndThePreviousFileIsKept()
    {
        string path = Path.Combine(dir, Analytics.FILE_NAME);
        var analytics = new Analytics(path, new Logger(), () => new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        const int EVENTS = 12_000;
        for (int i = 0; i < EVENTS; i++)
        {
            analytics.Progression(ProgressionStatus.Start, "World1", $"Level{i}");
        }

        Assert.InRange(new FileInfo(path).Length, 1, Analytics.DEFAULT_MAX_BYTES);
        Assert.InRange(new FileInfo(path + Analytics.KEPT_SUFFIX).Length, 1, Analytics.DEFAULT_MAX_BYTES);
        Assert.Contains($"\"Level{EVENTS - 1}\"", File.ReadAllLines(path)[^1]);
        Assert.Equal(EVENTS, analytics.Events.Count);
    }
}
