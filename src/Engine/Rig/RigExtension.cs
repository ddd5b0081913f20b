namespace Kiln;

/// <summary>
/// Adds to what a <see cref="CameraRig"/> does: a component on the rig's object that is told after each stage of
/// the rig's pass and may change the pose. It links itself to the rig on its object when it is created.
/// </summary>
public abstract class RigExtension : Component
{
    /// <summary>The rig on this object, linked at creation; null when the object has none.</summary>
    public CameraRig? Rig { get; private set; }

    /// <summary>Links to the rig; a subclass that has its own creation step calls this first.</summary>
    protected override void OnCreate()
    {
        Rig = Get<CameraRig>();
        Rig?.AddExtension(this);
    }

    protected override void OnDestroyed() => Rig?.RemoveExtension(this);

    /// <summary>
    /// Runs after each stage of the rig's pass, in the order body, aim, noise, finalize, while this component is on;
    /// <paramref name="step"/> is the frame's time step.
    /// </summary>
    protected abstract void AfterStage(CameraRig rig, RigStage stage, ref RigPose pose, float step);

    internal void RunAfterStage(CameraRig rig, RigStage stage, ref RigPose pose, float step) => AfterStage(rig, stage, ref pose, step);
}
