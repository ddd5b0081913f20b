using BenchmarkDotNet.Running;

namespace Tavrin.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["--rays"])
        {
            SwapRays.Report();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
