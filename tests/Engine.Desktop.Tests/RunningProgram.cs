using System.Diagnostics;

namespace Kiln.Desktop.Tests;

/// <summary>
/// The game program running in its window while a test drives it with xdotool. Its output lines are kept, and the
/// test waits for the lines it expects (the first drawn frame, a button's log line) instead of for fixed times.
/// </summary>
internal sealed class RunningProgram : IDisposable
{
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(30);

    private readonly Process process;
    private readonly List<string> lines = new();
    private int read;
    private bool ended;

    public RunningProgram(IEnumerable<string> args)
    {
        Assert.True(File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool"),
            "This test drives the real pointer and keyboard with xdotool: apt-get install xdotool (./test.sh does it as root).");
        process = Process.Start(GameProgram.StartInfo(args))!;
        process.OutputDataReceived += (_, e) =>
        {
            lock (lines)
            {
                if (e.Data is null)
                {
                    ended = true;
                }
                else
                {
                    lines.Add(e.Data);
                }
                Monitor.PulseAll(lines);
            }
        };
        process.BeginOutputReadLine();
    }

    /// <summary>The window's id, once its first frame is on the screen.</summary>
    public string ShownWindow()
    {
        NextLine(DesktopHost.FIRST_FRAME_LINE, "The window never drew its first frame.");
        return GameProgram.Tool("xdotool", "search", "--sync", "--onlyvisible", "--name", "^Stonepath [0-9]+[.][0-9]+").Split('\n')[0].Trim();
    }

    /// <summary>
    /// The next line holding <paramref name="text"/>, after the lines read by earlier calls; fails with
    /// <paramref name="failure"/> when the program ends, or half a minute passes, without printing one.
    /// </summary>
    public string NextLine(string text, string failure)
    {
        DateTime until = DateTime.UtcNow + patience;
        lock (lines)
        {
            while (true)
            {
                while (read < lines.Count)
                {
                    string line = lines[read++];
                    if (line.Contains(text, StringComparison.Ordinal))
                    {
                        return line;
                    }
                }
                TimeSpan left = until - DateTime.UtcNow;
                if (ended || left <= TimeSpan.Zero)
                {
                    Assert.Fail($"{failure} Output:\n{string.Join('\n', lines)}");
                }
                Monitor.Wait(lines, left);
            }
        }
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }
        process.WaitForExit();
        process.Dispose();
    }
}
