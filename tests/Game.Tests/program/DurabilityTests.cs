using System.Text.RegularExpressions;
using Kiln;

namespace Tavrin.Tests.Program;

/// <summary>
/// A completed save survives a power cut, not only a killed process: the program is watched with strace, and every
/// rename that puts a save in place, or keeps a bad file aside, must be followed by a flush of its folder.
/// </summary>
public sealed partial class DurabilityTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("stonepath-durable-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void EveryRenameOfASaveOrOfAFileKeptAsideIsFollowedByAFlushOfItsFolder()
    {
        string data = Directory.CreateDirectory(Path.Combine(dir, "data")).FullName;
        // A bad settings file is kept aside, then the save is written at the first start and again for each key.
        File.WriteAllText(Path.Combine(data, StoredSettings.FILE_NAME), "{");
        string script = Path.Combine(dir, "keys.txt");
        File.WriteAllText(script, "3 key D\n4 key C\n");
        string trace = Path.Combine(dir, "trace.txt");

        ProgramProcess.Outcome run = ProgramProcess.Run(
            ["--headless", "--frames", "6", "--dev", "--input", script, "--data-dir", data],
            TimeSpan.FromMinutes(1),
            tracer: "strace",
            tracerArgs: ["-f", "-qq", "-e", "trace=rename,renameat,renameat2,openat,open,fsync,fdatasync,close", "-o", trace]);

        Assert.True(run.ExitCode == 0, run.Errors);
        string[] calls = File.ReadAllLines(trace);
        var renames = calls.Select((line, i) => (Line: line, At: i)).Where(c => RenameInto(data).IsMatch(c.Line)).ToList();
        Assert.Contains(renames, r => r.Line.Contains(".corrupt", StringComparison.Ordinal));
        Assert.True(renames.Count(r => r.Line.Contains(Data.FILE_NAME + '"', StringComparison.Ordinal)) >= 3, string.Join('\n', renames));
        foreach ((string line, int at) in renames)
        {
            Assert.True(FolderFlushedAfter(calls, at, data), $"no flush of {data} after: {line}");
        }
    }

    private static Regex RenameInto(string folder) => new($@"\brename(at2?)?\(.*""{Regex.Escape(folder)}/[^""/]+""");

    /// <summary>Whether, after call <paramref name="at"/>, the folder is opened and that descriptor flushed.</summary>
    private static bool FolderFlushedAfter(string[] calls, int at, string folder)
    {
        var opened = new Regex($@"\bopen(at)?\((AT_FDCWD, )?""{Regex.Escape(folder)}/?"",.*\) = (?<fd>[0-9]+)$");
        for (int i = at + 1; i < calls.Length; i++)
        {
            Match m = opened.Match(calls[i]);
            if (!m.Success)
            {
                continue;
            }
            string fd = m.Groups["fd"].Value;
            for (int j = i + 1; j < calls.Length; j++)
            {
                if (FlushOf().Match(calls[j]) is { Success: true } f && f.Groups["fd"].Value == fd)
                {
                    return true;
                }
                if (calls[j].Contains($"close({fd})", StringComparison.Ordinal))
                {
                    break;
                }
            }
        }
        return false;
    }

    [GeneratedRegex(@"\bf(data)?sync\((?<fd>[0-9]+)\)\s+= 0")]
    private static partial Regex FlushOf();
}
