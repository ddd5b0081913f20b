using System.Text;

namespace Kiln;

/// <summary>
/// Appends log lines to a file. At a size limit the file is rotated: it becomes "name.1" (replacing the one kept
/// before) and a new file is begun, so the log never grows without bound and the latest lines before it are kept.
/// A file that cannot be written (or is not a regular file) is given up after one console note.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DEFAULT_MAX_BYTES = 1024 * 1024;

    public const string KEPT_SUFFIX = ".1";

    private static readonly UTF8Encoding utf8 = new(false);

    private readonly long maxBytes;
    private StreamWriter? writer;
    private long length;

    public FileLogSink(string path, long maxBytes = DEFAULT_MAX_BYTES)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        Path = path;
        this.maxBytes = maxBytes;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            if (RegularFile.Refusal(path) is { } refusal)
            {
                Console.Error.WriteLine($"[error] Cannot write the log file {path}: {refusal}");
                return;
            }
            Open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[error] Cannot write the log file {path}: {e.Message}");
        }
    }

    public string Path { get; }

    public void Write(in LogEntry entry)
    {
        if (writer is null)
        {
            return;
        }
        string line = $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {entry}";
        long bytes = utf8.GetByteCount(line) + Environment.NewLine.Length;
        try
        {
            if (length > 0 && length + bytes > maxBytes)
            {
                Rotate();
            }
            writer.WriteLine(line);
            length += bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[error] Log file {Path} stopped: {e.Message}");
            writer?.Dispose();
            writer = null;
        }
    }

    public void Dispose()
    {
        writer?.Dispose();
        writer = null;
    }

    private void Open()
    {
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
        length = stream.Length;
        writer = new StreamWriter(stream, utf8) { AutoFlush = true };
    }

    private void Rotate()
    {
        writer!.Dispose();
        writer = null;
        File.Move(Path, Path + KEPT_SUFFIX, overwrite: true);
        Open();
    }
}
