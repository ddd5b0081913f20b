using System.Text;
using System.Text.RegularExpressions;

namespace Kiln;

/// <summary>
/// Replaces files so that a crash, a power cut or a full disk never leaves a half-written one: the text goes to a
/// temporary file beside the target, is flushed to disk, the temporary file is renamed over the target and the
/// folder's entries are flushed too. A target that is a symbolic link is written through: the file it points to
/// is replaced and the link stays, so a save kept in a synced folder goes on being updated there.
/// </summary>
public static partial class AtomicFile
{
    private const string TEMP_SUFFIX = ".tmp";

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Target(path);
        string dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        string temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{Guid.NewGuid():N}{TEMP_SUFFIX}");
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
        NativeFiles.SyncFolder(dir);
    }

    /// <summary>
    /// The file a write to <paramref name="path"/> replaces: the path itself, or for a symbolic link the file at
    /// the end of its chain (which need not exist yet). A link that loops throws <see cref="IOException"/>.
    /// </summary>
    public static string Target(string path)
    {
        string full = Path.GetFullPath(path);
        var info = new FileInfo(full);
        return info.LinkTarget is null ? full : info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? full;
    }

    /// <summary>
    /// Removes the temporary files that writes of <paramref name="path"/> left behind when their process was
    /// killed half-way, and returns how many. Only names of the form this class writes are touched; call it only
    /// while no other process can be writing the file (the data folder's lock is held).
    /// </summary>
    public static int RemoveLeftovers(string path)
    {
        string full;
        try
        {
            full = Target(path);
        }
        catch (IOException)
        {
            return 0;
        }
        string dir = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(dir))
        {
            return 0;
        }
        string name = Path.GetFileName(full);
        int removed = 0;
        foreach (string candidate in Directory.EnumerateFiles(dir, $".{name}.*{TEMP_SUFFIX}"))
        {
            string left = Path.GetFileName(candidate);
            if (IsLeftoverName(left, name) && TryDelete(candidate))
            {
                removed++;
            }
        }
        return removed;
    }

    // ".{name}.{process id}.{32 hex digits}.tmp", exactly as the writer makes it.
    private static bool IsLeftoverName(string candidate, string name)
    {
        if (!candidate.StartsWith('.' + name + '.', StringComparison.Ordinal) || !candidate.EndsWith(TEMP_SUFFIX, StringComparison.Ordinal))
        {
            return false;
        }
        return LeftoverTail().IsMatch(candidate.AsSpan(name.Length + 2, candidate.Length - name.Length - 2));
    }

    [GeneratedRegex(@"^[0-9]+\.[0-9a-f]{32}\.tmp$")]
    private static partial Regex LeftoverTail();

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
        NativeFiles.SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return aside;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
