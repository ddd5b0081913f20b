using System.Diagnostics;

namespace Kiln.Desktop.Tests;

/// <summary>Starts the built game program (stonepath.dll of the same configuration) and collects what it did.</summary>
internal static class GameProgram
{
    public sealed record Outcome(int ExitCode, string Output, string Errors);

    /// <summary>The repository's top folder (where Stonepath.slnx is).</summary>
    public static string RepoRoot
    {
        get
        {
            DirectoryInfo root = new(AppContext.BaseDirectory);
            while (!File.Exists(Path.Combine(root.FullName, "Stonepath.slnx")))
            {
                root = root.Parent ?? throw new InvalidOperationException("Stonepath.slnx not found above " + AppContext.BaseDirectory);
            }
            return root.FullName;
        }
    }

    public static string DllPath
    {
        get
        {
            // tests/Engine.Desktop.Tests/bin/<Configuration>/<framework>/
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string framework = here.Name;
            string configuration = here.Parent!.Name;
            string dll = Path.Combine(RepoRoot, "src", "App", "bin", configuration, framework, "stonepath.dll");
            Assert.True(File.Exists(dll), $"The program is not built: {dll}");
            return dll;
        }
    }

    /// <summary>A copy of the repository's Assets folder under <paramref name="folder"/>, for a run that changes them.</summary>
    public static string CopyOfAssets(string folder)
    {
        string source = Path.Combine(RepoRoot, "Assets");
        string assets = Path.Combine(folder, "Assets");
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(assets, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return assets;
    }

    /// <summary>Runs the program under a virtual display of its own, of the size given.</summary>
    public static void OnDisplay(string screen, string[] args)
    {
        var start = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in (string[])["-a", "-s", $"-screen 0 {screen}", "dotnet", DllPath, .. args])
        {
            start.ArgumentList.Add(a);
        }
        using Process p = Process.Start(start)!;
        Task<string> errors = p.StandardError.ReadToEndAsync();
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(2)), "the program did not finish");
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {errors.Result}{output.Result}");
    }

    public static Outcome Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null) =>
        Finish(StartInfo(args, environment));

    /// <summary>Runs a program other than the built one (a published release) in <paramref name="workingDirectory"/>.</summary>
    public static Outcome RunProgram(string program, string workingDirectory, params string[] args)
    {
        ProcessStartInfo start = Start(program, args, null);
        start.WorkingDirectory = workingDirectory;
        return Finish(start);
    }

    private static Outcome Finish(ProcessStartInfo start)
    {
        using Process p = Process.Start(start)!;
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Task<string> errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("The program did not finish within two minutes.");
        }
        p.WaitForExit();
        return new Outcome(p.ExitCode, output.Result, errors.Result);
    }

    /// <summary>Runs a helper tool to its end and returns what it printed.</summary>
    public static string Tool(string name, params string[] args)
    {
        var start = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }
        using Process p = Process.Start(start)!;
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{name} {string.Join(' ', args)} did not finish within 30 s.");
        }
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{name} {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
        return output.Result;
    }

    public static ProcessStartInfo StartInfo(IEnumerable<string> args, IDictionary<string, string?>? environment = null) =>
        Start("dotnet", [DllPath, .. args], environment);

    private static ProcessStartInfo Start(string program, IEnumerable<string> args, IDictionary<string, string?>? environment)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }
        // Mesa's software renderer (the virtual X server's GL) now and then hangs as the program closes its display,
        // joining its drawing threads: measured at one quick window run in thirty from the build, one in six from the
        // published program. Drawn on the calling thread, the pictures are the same and there is nothing to join.
        start.Environment["LP_NUM_THREADS"] = "0";
        if (environment is not null)
        {
            foreach ((string key, string? value) in environment)
            {
                if (value is null)
                {
                    start.Environment.Remove(key);
                }
                else
                {
                    start.Environment[key] = value;
                }
            }
        }
        return start;
    }
}
