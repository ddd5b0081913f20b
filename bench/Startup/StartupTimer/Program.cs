using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Diagnostics;
using System.Globalization;

namespace Stonepath.Startup;

/// <summary>
/// Times programs from their start to their first drawn frame (the line a window prints once its first frame is shown)
/// or, for one that prints no such line, to their end. Every program runs once per round, in an order that turns
/// round by round, so a machine that slows down mid-run slows every program alike; ratios are taken round by round
/// against each yardstick and their median given.
/// </summary>
public static class Program
{
    private const string USAGE = "usage: startup-timer [--runs N] [--timeout SECONDS] [--vs NAME]... NAME=COMMAND...";
    private const string FIRST_FRAME_LINE = "First frame drawn";

    public static int Main(string[] args)
    {
        int runs = 11;
        double timeout = 20;
        var yardsticks = new List<string>();
        var programs = new List<(string Name, string[] Command)>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--runs" when i + 1 < args.Length:
                    runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--timeout" when i + 1 < args.Length:
                    timeout = double.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--vs" when i + 1 < args.Length:
                    yardsticks.Add(args[++i]);
                    break;
                default:
                    int eq = args[i].IndexOf('=');
                    if (eq <= 0 || args[i].StartsWith('-'))
                    {
                        Console.Error.WriteLine(USAGE);
                        return 2;
                    }
                    programs.Add((args[i][..eq], args[i][(eq + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries)));
                    break;
            }
        }
        if (programs.Count == 0 || runs < 1 || yardsticks.Any(y => programs.All(p => p.Name != y)))
        {
            Console.Error.WriteLine(USAGE);
            return 2;
        }

        string loadBefore = LoadAverage();
        // One run of each, not counted: the files are in the disk cache before the first counted start. A program
        // that shows a frame in it must show one in every counted run too.
        var draws = new bool[programs.Count];
        for (int p = 0; p < programs.Count; p++)
        {
            Run run = Time(programs[p].Command, timeout, expectFrame: false);
            if (run.Problem is { } problem)
            {
                Console.Error.WriteLine($"startup-timer: {programs[p].Name}: {problem}");
                return 1;
            }
            draws[p] = run.DrewFrame;
        }
        var results = programs.Select(_ => new List<Run>()).ToArray();
        for (int round = 0; round < runs; round++)
        {
            for (int k = 0; k < programs.Count; k++)
            {
                int p = (round + k) % programs.Count;
                results[p].Add(Time(programs[p].Command, timeout, draws[p]));
            }
        }

        Console.WriteLine($"{runs} rounds, {Environment.ProcessorCount} processors, load average {loadBefore} before, {LoadAverage()} after");
        Console.WriteLine();
        Console.Write("| program | to first frame (median, min-max) | to exit (median) |");
        foreach (string y in yardsticks)
        {
            Console.Write($" vs {y} |");
        }
        Console.WriteLine();
        Console.WriteLine("|---|---|---|" + string.Concat(yardsticks.Select(_ => "---|")));
        for (int p = 0; p < programs.Count; p++)
        {
            List<Run> mine = results[p];
            double[] frames = mine.Select(r => r.FirstFrame).Where(f => !double.IsNaN(f)).ToArray();
            double[] ends = mine.Where(r => r.Problem is null).Select(r => r.Exit).ToArray();
            Console.Write($"| {programs[p].Name} | {Median(frames):0.000} s ({frames.Min():0.000}-{frames.Max():0.000}) | "
                + (ends.Length > 0 ? $"{Median(ends):0.000} s" : "-") + " |");
            foreach (string y in yardsticks)
            {
                List<Run> theirs = results[programs.FindIndex(q => q.Name == y)];
                double[] ratios = mine.Zip(theirs, (a, b) => a.FirstFrame / b.FirstFrame).ToArray();
                Console.Write($" {Median(ratios):0.00}x |");
            }
            Console.WriteLine();
        }
        foreach ((string name, Run run) in programs.SelectMany((q, p) => results[p].Where(r => r.Problem is not null).Select(r => (q.Name, r))))
        {
            Console.WriteLine($"{name}: {run.Problem}");
        }
        return 0;
    }

    /// <summary>One start of <paramref name="command"/>: seconds to its first frame line (or its end) and to its end.</summary>
    private static Run Time(string[] command, double timeout, bool expectFrame)
    {
        var info = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (string arg in command.Skip(1))
        {
            info.ArgumentList.Add(arg);
        }
        double firstFrame = double.NaN;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        process.StandardInput.Close();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null && e.Data.Contains(FIRST_FRAME_LINE, StringComparison.Ordinal) && double.IsNaN(firstFrame))
            {
                firstFrame = clock.Elapsed.TotalSeconds;
            }
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeout)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            bool drew = !double.IsNaN(firstFrame);
            return new Run(firstFrame, double.NaN, drew, drew ? $"drew its first frame but hung at exit (killed after {timeout} s)" : $"no first frame in {timeout} s");
        }
        double exit = clock.Elapsed.TotalSeconds;
        // The output is read to its end before the first frame's time is taken as known.
        process.WaitForExit();
        bool drewFrame = !double.IsNaN(firstFrame);
        if (process.ExitCode != 0)
        {
            return new Run(double.NaN, exit, drewFrame, $"exit code {process.ExitCode}");
        }
        if (expectFrame && !drewFrame)
        {
            return new Run(double.NaN, exit, false, "ended without showing a frame");
        }
        return new Run(drewFrame ? firstFrame : exit, exit, drewFrame, null);
    }

    private static double Median(double[] values)
    {
        double[] sorted = values.Where(v => !double.IsNaN(v)).Order().ToArray();
        if (sorted.Length == 0)
        {
            return double.NaN;
        }
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    private static string LoadAverage()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    private readonly record struct Run(double FirstFrame, double Exit, bool DrewFrame, string? Problem);
}
