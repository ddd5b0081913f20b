using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace Tavrin.Tests.Program;

/// <summary>
/// A long run of random play (the random-play test's careless player, development keys live: restarts, level
/// changes, coins and diamonds) in a process of its own, watched from outside: it must end cleanly, log no error,
/// and its memory must stop growing once it is warm. In CI: 60,000 frames; STONEPATH_SOAK_FRAMES=1000000 for the
/// long form.
/// </summary>
public sealed class SoakTests(ITestOutputHelper output) : IDisposable
{
    private const int CI_FRAMES = 60_000;

    // The bound on growth: the resident memory of the second half of the run may exceed the first half's peak by
    // this much at most (the runtime's own heap tuning moves it by a few megabytes).
    private const long MOST_GROWTH_BYTES = 48L * 1024 * 1024;

    private readonly string dir = Directory.CreateTempSubdirectory("stonepath-soak-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public async Task LongRandomPlayLogsNoErrorAndItsMemoryStaysBounded()
    {
        int frames = (int)(ProbeBudget.FromEnvironment("STONEPATH_SOAK_FRAMES") ?? CI_FRAMES);
        string data = Directory.CreateDirectory(Path.Combine(dir, "data")).FullName;
        string script = Path.Combine(dir, "random.txt");
        File.WriteAllText(script, RandomPlayTests.Script(new Random(18), dev: true, frames));
        string[] args = ["--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--input", script, "--dev", "--seed", "18", "--data-dir", data];

        var samples = new List<(TimeSpan At, long Bytes)>();
        var clock = Stopwatch.StartNew();
        using (Process run = Process.Start(ProgramProcess.StartInfo(args))!)
        {
            Task<string> errors = run.StandardError.ReadToEndAsync();
            _ = run.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
            while (!run.WaitForExit(100))
            {
                if (ResidentBytes(run) is long bytes)
                {
                    samples.Add((clock.Elapsed, bytes));
                }
            }
            string said = await errors;
            Assert.True(run.ExitCode == 0, said);
            Assert.Equal("", said);
        }
        TimeSpan took = clock.Elapsed;

        string[] logged = [.. LogLines(data, "log.txt.1"), .. LogLines(data, "log.txt")];
        string[] errorLines = logged.Where(l => l.Contains("[error]", StringComparison.Ordinal)).ToArray();
        Assert.True(errorLines.Length == 0, string.Join('\n', errorLines.Take(10)));
        int starts = logged.Count(l => l.Contains("Game Start", StringComparison.Ordinal));

        Assert.True(samples.Count >= 4, $"the run took only {took.TotalSeconds:F1} s, too short to watch");
        var firstHalf = samples.Where(s => s.At < took / 2).ToList();
        var secondHalf = samples.Where(s => s.At >= took / 2).ToList();
        long firstPeak = firstHalf.Max(s => s.Bytes);
        long secondPeak = secondHalf.Max(s => s.Bytes);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{frames} frames in {took.TotalSeconds:F1} s ({frames / took.TotalSeconds:F0} a second), {starts} runs started; resident memory: "
            + $"first half peak {firstPeak / 1048576.0:F1} MiB, second half peak {secondPeak / 1048576.0:F1} MiB, {samples.Count} samples"));
        Assert.True(secondPeak <= firstPeak + MOST_GROWTH_BYTES,
            $"memory grew from a peak of {firstPeak / 1048576} MiB to {secondPeak / 1048576} MiB over the run");
        Assert.True(starts > 1, "the random play never restarted the level");
    }

    // The run may end between the wait above and this read; a sample from an exited process is simply not taken.
    private static long? ResidentBytes(Process run)
    {
        try
        {
            run.Refresh();
            return run.WorkingSet64;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static IEnumerable<string> LogLines(string data, string name)
    {
        string path = Path.Combine(data, name);
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }
}
