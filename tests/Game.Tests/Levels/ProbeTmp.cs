/*
 * Plays levels 0 to 2 with swaps listed in environment variables and reports what happened as
 * text. Trace starts a run in a temporary folder, steps it one frame at a time, logs into one
 * StringBuilder and hands that to Assert.Fail, so the trace comes out as the failure message.
 * Dispose then deletes the folder.
 */
using System.Text;
using Kiln;

namespace Tavrin.Tests.Levels;

public sealed class ProbeTmp : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("stonepath-probe-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Trace(int level)
    {
        using LevelRun run = LevelRun.Start(dir, level);
        var sb = new StringBuilder();
        string? swaps = Environment.GetEnvironmentVariable("SWAPS_" + level);
        run.Frames(30);
        run.Click("StartButton");
        // Each entry is frame,x1,y1,x2,y2: "40,5,3,6,3" swaps cells (5,3) and (6,3) on loop pass
        // 40. An unset variable gives an empty plan.
        var plan = (swaps ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries).Select(x => x.Split(',').Select(int.Parse).ToArray()).ToList();
        for (int f = 0; f < 1500; f++)
        {
            PlayerCtrl p = PlayerCtrl.Instance!;
            foreach (int[] sw in plan.Where(sw => sw[0] == f))
            {
                run.Swap(new Int2(sw[1], sw[2]), new Int2(sw[3], sw[4]));
                sb.Append($"swap at {f}\n{run.BoardText()}");
            }
            if (f % 20 == 0)
            {
                sb.Append($"{f}: {p.Transform.Position} over={run.Run.IsGameOver} done={run.Run.IsLvlCompleted}\n");
            }
            if (run.Run.IsGameOver || run.Run.IsLvlCompleted)
            {
                sb.Append($"END {f}: {p.Transform.Position} over={run.Run.IsGameOver} done={run.Run.IsLvlCompleted} diamonds={run.Saved.Diamonds} lvl={run.Saved.Lvl}\n");
                break;
            }
            run.Frames(1);
        }
        sb.Append(string.Join("\n", run.Log.Errors));
        Assert.Fail(sb.ToString());
    }
}
