using System.Diagnostics;

namespace Tavrin.Tests.Program;

/// <summary>
/// The program as a process of its own (the stonepath.dll built beside these tests): for runs that must be killed,
/// traced, watched from outside or stopped when they hang.
/// </summary>
internal static class ProgramProcess
{
    public sealed record Outcome(int ExitCode, string Output, string Errors, bool TimedOut);

    public static ProcessStartInfo StartInfo(IEnumerable<string> args, string? tracer = null, IEnumerable<string>? tracerArgs = null)
    {
        var start = new ProcessStartInfo(tracer ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (tracer is not null)
        {
            foreach (string a in tracerArgs ?? [])
            {
                start.ArgumentList.Add(a);
            }
            start.ArgumentList.Add("dotnet");
        }
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "stonepath.dll"));
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }
        // The tests' own Assets folder, copied beside the program, is the one it finds.
        start.WorkingDirectory = AppContext.BaseDirectory;
        return start;
    }

    /// <summary>Runs the program to its end, or kills it after <paramref name="timeout"/> and says so.</summary>
    public static Outcome Run(IEnumerable<string> args, TimeSpan timeout, string? tracer = null, IEnumerable<string>? tracerArgs = null)
    {
        using Process p = Process.Start(StartInfo(args, tracer, tracerArgs))!;
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Task<string> errors = p.StandardError.ReadToEndAsync();
        bool finished = p.WaitForExit(timeout);
        if (!finished)
        {
            p.Kill(entireProcessTree: true);
        }
        p.WaitForExit();
        return new Outcome(finished ? p.ExitCode : -1, output.Result, errors.Result, !finished);
    }
}
