using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kiln;

namespace Tavrin.Bench;

/// <summary>
/// One headless frame of a scene of spinning, bobbing diamonds (a looping position tween and a spin each, as the
/// game's diamond template has them), against the same frame of still diamonds: the difference is the tweens' cost.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TweenFrameBench
{
    private const float FRAME = 1f / 60f;

    private Runtime runtime = null!;

    [Params(100, 1_000)]
    public int Diamonds { get; set; }

    [Params(true, false)]
    public bool Moving { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new RuntimeOptions());
        FloatCurve bob = new(new CurveKey(0f, 0f, 0.25f, 0.25f), new CurveKey(0.75f, 0.12f), new CurveKey(1.5f, 0f, -0.25f, -0.25f),
            new CurveKey(2.25f, -0.12f), new CurveKey(3f, 0f, 0.25f, 0.25f));
        for (int i = 0; i < Diamonds; i++)
        {
            SceneObject d = SceneObject.CreateTemplate($"Diamond {i}");
            d.Transform.Position = new Vector3(i % 100, i / 100, 0f);
            if (Moving)
            {
                d.Add<Rotate>(r => r.speed = new Vector3(0f, 120f, 0f));
                d.Add<Animation>(a =>
                {
                    a.type = Animation.Type.Position;
                    a.axis = Animation.Axis.Y;
                    a.loop = true;
                    a.curve = bob;
                });
            }
            runtime.Place(d);
        }
        runtime.RunFrame(FRAME);
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark]
    public void Frame() => runtime.RunFrame(FRAME);
}
