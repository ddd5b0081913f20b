using System.Numerics;

namespace Kiln.Tests.Rig;

/// <summary>A rig extension that writes down each stage it is told about, with the pose as it found it, and can meddle.</summary>
public sealed class StageWitness : RigExtension
{
    [RuntimeOnly]
    public List<string> heard = new();

    [RuntimeOnly]
    public List<RigPose> poses = new();

    /// <summary>Called at each stage with the pose, to change it.</summary>
    [RuntimeOnly]
    public RigPoseChange? meddle;

    public delegate void RigPoseChange(RigStage stage, ref RigPose pose);

    protected override void AfterStage(CameraRig rig, RigStage stage, ref RigPose pose, float step)
    {
        heard.Add($"{Name}.{stage}({(int)stage}) step {step:0.###}");
        poses.Add(pose);
        meddle?.Invoke(stage, ref pose);
    }
}

/// <summary>Moves its object in the after-frame step: the rig, running after those steps, must see the new place.</summary>
public sealed class LateMover : Component
{
    public Vector3 to;

    protected override void OnAfterFrame() => Transform.Position = to;
}
