using System.Text;
using Kiln;
using Tavrin.Tests.Characters;

namespace Tavrin.Tests.Effects;

/// <summary>The runner's own ground trail over a long walk: it stays at its limit and a full trail costs the collector nothing.</summary>
public class TrailRunTests : RunnerTest
{
    private const int FRAMES = 10_000;
    private const int FILL = 600;

    /// <summary>A runner at the left end of one row of tiles long enough for 10,000 frames of walking.</summary>
    private static string LongRow(int columns)
    {
        var map = new StringBuilder();
        map.Append("R ").AppendJoin(' ', Enumerable.Repeat(".", columns - 1)).Append('\n');
        map.AppendJoin(' ', Enumerable.Repeat("#", columns));
        return map.ToString();
    }

    [Fact]
    public void TenThousandFramesOfWalkingKeepTheTrailAtItsLimitAndAFullTrailAllocatesNothing()
    {
        Load(LongRow(1_200));
        TrailRendererPro trail = Runner.Get<TrailRendererPro>()!;
        float startX = At.X;
        Frames(FILL);
        Assert.Equal(trail.limit, trail.Lines.Count);
        var segments = trail.Lines.Select(l => l.go).ToHashSet();
        int laid = 0;
        int least = int.MaxValue;
        int most = 0;
        string lastName = trail.Lines[^1].go.Name;

        // Counted in three rounds and the least taken, so a one-off cost of the runtime's (a method recompiled while a
        // round runs) is not counted as the trail's; an allocation of the walk's own shows in every round.
        const int ROUNDS = 3;
        long allocated = long.MaxValue;
        for (int round = 0; round < ROUNDS; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < (FRAMES - FILL) / ROUNDS; i++)
            {
                SceneObject newest = trail.Lines[^1].go;
                Runtime.RunFrame(1f / 60f);
                laid += ReferenceEquals(newest, trail.Lines[^1].go) ? 0 : 1;
                least = Math.Min(least, trail.Lines.Count);
                most = Math.Max(most, trail.Lines.Count);
            }
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.True(At.X - startX > 300f, $"the runner should have walked on; it got from {startX} to {At.X}");
        Assert.True(laid > 1_000, $"only {laid} segments were laid");
        Assert.Equal((trail.limit, trail.limit), (least, most));
        Assert.Equal(0, allocated);
        // The same objects carry the trail all along, under the one parent, named as a full trail names them.
        Assert.True(segments.SetEquals(trail.Lines.Select(l => l.go)));
        Assert.Equal(trail.limit, trail.Parent!.ChildCount);
        Assert.Equal($"Line ({trail.limit})", lastName);
    }
}
