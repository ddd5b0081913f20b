using BenchmarkDotNet.Attributes;
using Kiln;

namespace Tavrin.Bench;

/// <summary>
/// What one change of the player record costs in the frame that makes it (a collected diamond): the whole save
/// rewritten atomically and flushed to disk. Beside it, one analytics event appended to its file.
/// </summary>
[MemoryDiagnoser]
public class SaveBench
{
    private string dir = null!;
    private Runtime runtime = null!;
    private Data record = null!;

    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("stonepath-bench-").FullName;
        runtime = new Runtime(new RuntimeOptions { DataFolder = dir });
        record = new Data();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        runtime.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    [Benchmark]
    public void CollectDiamond() => record.Diamonds++;

    [Benchmark]
    public string SaveText() => record.ToJson();

    [Benchmark]
    public void ProgressionEvent() => runtime.Analytics.Progression(ProgressionStatus.Complete, "World1", "Level1");
}
