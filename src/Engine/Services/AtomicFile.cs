using System.Text;

namespace Kiln.Services;

/// <summary>
/// Replaces files so that a crash or a full disk never leaves a half-written one: the text goes to a temporary
/// file beside the target, is flushed to disk, and the temporary file is renamed over the target.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        string temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Moves an unreadable file aside as "name.corrupt", or "name.corrupt-2" and on when an older one is already
    /// kept, and returns the new path. Nothing kept aside before is replaced.
    /// </summary>
    public static string KeepAside(string path)
    {
        string aside = path + ".corrupt";
        for (int n = 2; File.Exists(aside); n++)
        {
            aside = $"{path}.corrupt-{n}";
        }
        File.Move(path, aside, overwrite: false);
        return aside;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
