using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Kiln.Bench;

/// <summary>One headless frame with many live objects, each carrying one per-frame component.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private Runtime runtime = null!;

    [Params(10_000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime();
        for (int i = 0; i < Objects; i++)
        {
            var o = runtime.Scene.CreateObject("Mover");
            o.Add<Mover>();
        }
        // Past the first frame, so every component has started.
        runtime.RunFrame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark]
    public void Frame() => runtime.RunFrame(1f / 60f);

    private sealed class Mover : Component
    {
        protected override void OnFrame() => Transform.LocalPosition += new Vector3(Time.FrameTime, 0f, 0f);
    }
}
