using System.Globalization;
using System.Security;
using System.Text;
using System.Text.Json;

namespace Kiln;

/// <summary>
/// The analytics service. There is no network: each progression event is kept in memory and, when the runtime
/// has a data folder, appended as one JSON line to analytics.jsonl there. At a size limit the file is rotated to
/// "analytics.jsonl.1" (replacing the one kept before), so it never grows without bound. Nothing here throws into
/// the game: a write that fails is logged once and later events are still kept in memory.
/// </summary>
public sealed class Analytics
{
    public const string FILE_NAME = "analytics.jsonl";

    public const long DEFAULT_MAX_BYTES = 1024 * 1024;

    public const string KEPT_SUFFIX = ".1";

    private readonly List<ProgressionEvent> events = new();
    private readonly Logger log;
    private readonly Func<DateTime> clock;
    private readonly long maxBytes;
    private bool writeFailureLogged;

    /// <param name="filePath">The file events are appended to; null keeps them in memory only.</param>
    /// <param name="clock">The UTC wall clock; tests pass a fixed one.</param>
    /// <param name="maxBytes">The size at which the file is rotated.</param>
    public Analytics(string? filePath, Logger log, Func<DateTime>? clock = null, long maxBytes = DEFAULT_MAX_BYTES)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        FilePath = filePath;
        this.log = log;
        this.clock = clock ?? (() => DateTime.UtcNow);
        this.maxBytes = maxBytes;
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
            if (RegularFile.Refusal(FilePath!) is { } refusal)
            {
                throw new IOException(refusal);
            }
            byte[] bytes = Encoding.UTF8.GetBytes(line + "\n");
            var info = new FileInfo(FilePath!);
            if (info.Exists && info.Length > 0 && info.Length + bytes.Length > maxBytes)
            {
                File.Move(FilePath!, FilePath + KEPT_SUFFIX, overwrite: true);
            }
            using var stream = new FileStream(FilePath!, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
            stream.Write(bytes);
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
