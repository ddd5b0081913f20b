using BenchmarkDotNet.Running;

namespace Kiln.Desktop.Bench;

/// <summary>
/// Run under a display, for example: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release -- --filter '*' --job short.
/// "--tile-pairs TILES [WIDTHxHEIGHT] [ROUNDS] [KIND]" times the tile wall merged and with one draw per tile in one
/// process instead, beside the frame's parts (KIND, the start of one kind's name, times that one alone for a profiler).
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["--tile-pairs", .. string[] rest])
        {
            TilePairs.FromArguments(rest);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
