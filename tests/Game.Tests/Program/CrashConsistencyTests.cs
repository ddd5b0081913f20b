using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Kiln;
using Xunit.Abstractions;

namespace Tavrin.Tests.Program;

/// <summary>
/// A save-heavy run killed with SIGKILL at random moments, again and again on one data folder, as a crashing
/// machine would: after every kill the save and the settings read back, no value is behind the last completed
/// save, nothing is ever kept aside as broken, and the temporary files of killed writes do not pile up.
/// In CI: 40 kills or 45 s, whichever comes first; STONEPATH_KILLS=N asks for N kills with no time limit.
/// </summary>
public sealed partial class CrashConsistencyTests(ITestOutputHelper output) : IDisposable
{
    private const int CI_KILLS = 40;
    private static readonly TimeSpan ciBudget = TimeSpan.FromSeconds(45);

    // One run at most leaves one temporary save and one temporary settings file behind.
    private const int MOST_LEFTOVERS = 2;

    private readonly string dir = Directory.CreateTempSubdirectory("stonepath-kill-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void KilledAtRandomMomentsTheSaveNeverBreaksNorGoesBackAndNoLeftoversPileUp()
    {
        long? asked = ProbeBudget.FromEnvironment("STONEPATH_KILLS");
        int kills = (int)(asked ?? CI_KILLS);
        TimeSpan budget = asked is null ? ciBudget : TimeSpan.MaxValue;
        string data = Directory.CreateDirectory(Path.Combine(dir, "data")).FullName;
        string script = Path.Combine(dir, "saves.txt");
        File.WriteAllText(script, SaveHeavyScript(frames: 50_000));
        string save = Path.Combine(data, Data.FILE_NAME);
        string[] args = ["--headless", "--frames", "100000000", "--dev", "--input", script, "--data-dir", data];

        var random = new Random(18);
        var clock = Stopwatch.StartNew();
        (int Diamonds, int Coins) last = (0, 0);
        int done = 0;
        int savedBetweenKills = 0;
        int mostLeftovers = 0;
        while (done < kills && clock.Elapsed < budget)
        {
            using (Process run = Process.Start(ProgramProcess.StartInfo(args))!)
            {
                _ = run.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
                _ = run.StandardError.BaseStream.CopyToAsync(Stream.Null);
                // Every other run is killed at any moment from the start-up on (settings, first-start save); the
                // others once this run has saved, at a moment well into the saves of every frame. A busy machine
                // slows the start-up, so the second half is told by the save itself rather than by the clock.
                if (done % 2 == 1)
                {
                    WaitForASaveBeyond(save, last, run, TimeSpan.FromSeconds(30));
                    Thread.Sleep(random.Next(0, 400));
                }
                else
                {
                    Thread.Sleep(random.Next(100, 1500));
                }
                run.Kill();
                run.WaitForExit();
            }
            done++;

            string where = $"after kill {done}";
            if (File.Exists(save))
            {
                Data d = Data.FromJson(File.ReadAllText(save));
                Assert.True(d.Diamonds >= last.Diamonds && d.Coins >= last.Coins,
                    $"{where}: the save went back from {last} to {(d.Diamonds, d.Coins)}");
                Assert.Equal(0, d.Lvl);
                if ((d.Diamonds, d.Coins) != last)
                {
                    savedBetweenKills++;
                }
                last = (d.Diamonds, d.Coins);
            }
            else
            {
                Assert.True(last == (0, 0), $"{where}: the save is gone");
            }
            string settings = Path.Combine(data, StoredSettings.FILE_NAME);
            if (File.Exists(settings))
            {
                _ = new StoredSettings(settings, FailOnError(where));
            }
            Assert.Empty(Directory.GetFiles(data, "*.corrupt*"));
            int leftovers = Directory.GetFiles(data).Count(f => Leftover().IsMatch(Path.GetFileName(f)));
            Assert.True(leftovers <= MOST_LEFTOVERS, $"{where}: {leftovers} temporary files are lying about");
            mostLeftovers = Math.Max(mostLeftovers, leftovers);
        }

        // A run that ends normally finds and leaves a clean folder.
        ProgramProcess.Outcome clean = ProgramProcess.Run(["--headless", "--frames", "5", "--data-dir", data], TimeSpan.FromMinutes(1));
        Assert.True(clean.ExitCode == 0, clean.Errors);
        Assert.DoesNotContain(Directory.GetFiles(data), f => Leftover().IsMatch(Path.GetFileName(f)));
        string[] errors = File.ReadAllLines(Path.Combine(data, "log.txt")).Where(l => l.Contains("[error]", StringComparison.Ordinal)).ToArray();
        Assert.True(errors.Length == 0, "the log holds errors:\n" + string.Join("\n", errors));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{done} kills in {clock.Elapsed.TotalSeconds:F0} s; {savedBetweenKills} of them after new saves; last save {last}; at most {mostLeftovers} leftovers seen"));
        Assert.True(done >= 10, $"only {done} kills fitted in the time");
        Assert.True(savedBetweenKills >= done / 4, $"only {savedBetweenKills} of {done} runs got as far as saving");
    }

    private static void WaitForASaveBeyond(string save, (int Diamonds, int Coins) last, Process run, TimeSpan most)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < most && !run.HasExited)
        {
            if (SavedValues(save) is { } now && now != last)
            {
                return;
            }
            Thread.Sleep(10);
        }
    }

    // What the save holds now, or null while it is missing or being replaced.
    private static (int Diamonds, int Coins)? SavedValues(string save)
    {
        try
        {
            Data d = Data.FromJson(File.ReadAllText(save));
            return (d.Diamonds, d.Coins);
        }
        catch (Exception e) when (e is IOException or FormatException or InvalidDataException or System.Text.Json.JsonException)
        {
            return null;
        }
    }

    /// <summary>A diamond and a coin bonus every frame: a save, then another, all the run long.</summary>
    private static string SaveHeavyScript(int frames)
    {
        var text = new StringBuilder();
        for (int f = 2; f < frames; f++)
        {
            text.Append(CultureInfo.InvariantCulture, $"{f} key {(f % 2 == 0 ? 'D' : 'C')}\n");
        }
        return text.ToString();
    }

    private static Logger FailOnError(string where)
    {
        var log = new Logger();
        log.AddSink(new FailingSink(where));
        return log;
    }

    private sealed class FailingSink(string where) : ILogSink
    {
        public void Write(in LogEntry entry) =>
            Assert.True(entry.Level != LogLevel.Error, $"{where}: the settings do not read back: {entry.Message}");
    }

    [GeneratedRegex(@"^\..+\.[0-9]+\.[0-9a-f]{32}\.tmp$")]
    private static partial Regex Leftover();
}
