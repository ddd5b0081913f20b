using BenchmarkDotNet.Running;

namespace Kiln.Desktop.Bench;

/// <summary>Run under a display, for example: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release -- --filter '*' --job short</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
