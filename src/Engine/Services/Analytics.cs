using System.Globalization;
using System.Security;
using System.Text;
using System.Text.Json;

namespace Kiln.Services;

/// <summary>
/// The analytics service. There is no network: each progression event is kept in memory and, when the runtime
/// has a data folder, appended as one JSON line to analytics.jsonl there. Nothing here throws into the game:
/// a write that fails is logged once and later events are still kept in memory.
/// </summary>
public sealed class Analytics
{
    public const string FILE_NAME = "analytics.jsonl";

    private readonly List<ProgressionEvent> events = new();
    private readonly Logger log;
    private readonly Func<DateTime> clock;
    private bool writeFailureLogged;

    /// <param name="filePath">The file events are appended to; null keeps them in memory only.</param>
    /// <param name="clock">The UTC wall clock; tests pass a fixed one.</param>
    public Analytics(string? filePath, Logger log, Func<DateTime>? clock = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        FilePath = filePath;
        this.log = log;
        this.clock = clock ?? (() => DateTime.UtcNow);
    }

    public string? FilePath { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>The events sent in this run, oldest first.</summary>
    public IReadOnlyList<ProgressionEvent> Events => events;

    /// <summary>
    /// Starts the service. Events sent before it are kept as well: scene objects start in file order, and the
    /// first level's Start event may come before the object that initialises the service.
    /// </summary>
    public void Initialize() => IsInitialized = true;

    public void Progression(ProgressionStatus status, string progression1, string progression2)
    {
        var e = new ProgressionEvent(clock(), status, progression1 ?? "", progression2 ?? "");
        events.Add(e);
        if (FilePath is not null)
        {
            Append(ToJsonLine(e));
        }
    }

    /// <summary>The line written for an event: {"time":…,"status":…,"progression1":…,"progression2":…}.</summary>
    public static string ToJsonLine(ProgressionEvent e)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", e.Time.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            w.WriteString("status", e.Status.ToString());
            w.WriteString("progression1", e.Progression1);
            w.WriteString("progression2", e.Progression2);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void Append(string line)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath!))!);
            File.AppendAllText(FilePath!, line + "\n", new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SecurityException or NotSupportedException)
        {
            if (!writeFailureLogged)
            {
                writeFailureLogged = true;
                log.Error($"Analytics cannot write {FilePath} ({e.Message}); later failures are not logged.");
            }
        }
    }
}
