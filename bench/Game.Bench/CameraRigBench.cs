using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kiln;

namespace Tavrin.Bench;

/// <summary>
/// The game's camera rig, set up as the game scene has it (body and aim stages with damping, the game's extension
/// holding the height, the zoom blended from the window's shape, a shaker on the camera), following a target that
/// moves every frame. <see cref="RigPass"/> is the rig's own pass after the after-frame steps; <see cref="Frame"/>
/// is a whole frame of that scene, against <see cref="FrameWithoutRig"/>, the same frame with the rig object off.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class CameraRigBench
{
    private const float FRAME = 1f / 60f;

    private Runtime runtime = null!;
    private SceneObject target = null!;
    private SceneObject rigObject = null!;
    private IRuntimeSystem rigs = null!;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new RuntimeOptions());
        runtime.Scenes.Add("Camera", Build);
        runtime.LoadScene(0);
        runtime.RunFrame(FRAME);
        rigs = RigSystem.Of(runtime);
        for (int i = 0; i < 120; i++)
        {
            Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark]
    public void RigPass()
    {
        MoveTarget();
        rigs.AfterFrame();
    }

    [Benchmark]
    public void Frame()
    {
        rigObject.IsActive = true;
        Step();
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutRig()
    {
        rigObject.IsActive = false;
        Step();
    }

    private void Step()
    {
        MoveTarget();
        runtime.RunFrame(FRAME);
    }

    // Back and forth along the board, so every frame has a gap to close.
    private void MoveTarget()
    {
        Vector3 p = target.Transform.Position;
        target.Transform.Position = p with { X = p.X > 50f ? 0f : p.X + 0.05f, Y = MathF.Sin(p.X) };
    }

    private void Build(Scene scene)
    {
        target = SceneObject.CreateTemplate("Runner");
        runtime.Place(target);

        rigObject = SceneObject.CreateTemplate("Camera Rig");
        rigObject.Transform.Position = new Vector3(5.5f, 3.5f, -13f);
        rigObject.Add<CameraRig>(r =>
        {
            r.followTarget = target.Transform;
            r.aimTarget = target.Transform;
            r.body!.followOffset = new Vector3(5.5f, 1.33f, -13f);
            r.body.damping = new Vector3(0.7f);
            r.aim!.damping = 0.5f;
        });
        rigObject.Add<VirtualCameraFollow>(f =>
        {
            f.freeze.y = true;
            f.zoom.minFieldOfView = 50f;
            f.zoom.maxFieldOfView = 85f;
            f.presets.Add(new VirtualCameraFollow.Preset { name = "Run", followOffset = new Vector3(5.5f, 1.33f, -13f) });
        });
        rigObject.Add<WindowShapeZoom>();
        SceneObject lens = SceneObject.CreateTemplate("Main Camera");
        lens.Tag = Camera.MAIN_TAG;
        lens.Transform.SetParent(rigObject.Transform, false);
        lens.Add<Camera>();
        lens.Add<Shaker>(s =>
        {
            s.cam = lens.Transform;
            s.decreaseFactor = 0f;
            s.duration = 1f;
            s.amount = 0.3f;
        });
        runtime.Place(rigObject);
    }
}
