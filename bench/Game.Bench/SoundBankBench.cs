using BenchmarkDotNet.Attributes;

namespace Tavrin.Bench;

/// <summary>
/// The start-up cost of the game's sound: synthesising every effect and the eight-second music loop, and the
/// memory the clips hold.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SoundBankBench
{
    [Benchmark]
    public SoundBank Synthesise() => new();
}
