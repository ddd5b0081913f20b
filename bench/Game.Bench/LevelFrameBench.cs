using BenchmarkDotNet.Attributes;
using Kiln;
using Stonepath.App;

namespace Tavrin.Bench;

/// <summary>
/// A steady headless frame of the first level as the program loads it, before Start (the board idle, the camera
/// settled) and while the runner runs: the allocated column must read zero for both.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class LevelFrameBench
{
    private Runtime runtime = null!;

    [Params(false, true)]
    public bool Running { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new RuntimeOptions());
        GameScenes.Register(runtime);
        runtime.LoadScene(0);
        var host = new HeadlessHost(runtime);
        host.Step(30);
        if (Running)
        {
            GameManager.Instance!.GameStartBtn();
        }
        host.Step(30);
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark]
    public void Frame() => runtime.RunFrame(runtime.Time.TargetFrameTime);
}
