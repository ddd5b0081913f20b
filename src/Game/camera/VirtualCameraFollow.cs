using Kiln;

namespace Tavrin;

/// <summary>
/// The game's extension of the scene's camera rig: named camera set-ups that events switch between, a hold of
/// the camera's position on chosen world axes, and a field of view driven by one blend value. One per scene.
/// </summary>
public partial class VirtualCameraFollow : RigExtension
{
    private static readonly RuntimeSlot<VirtualCameraFollow> instance = new();

    private RigBody? transposer;
    private RigAim? composer;

    /// <summary>The rig this component extends; when unset, the rig on its own object.</summary>
    public CameraRig? virtualCamera;
    public Freeze freeze = new();
    public Zoom zoom = new();
    public List<Preset> presets = new();

    public static VirtualCameraFollow? Instance => Registration.Live(instance);

    /// <summary>The rig's body stage, as found at creation; null when the rig has none.</summary>
    public RigBody? Transposer => transposer;

    /// <summary>The rig's aim stage, as found at creation; null when the rig has none.</summary>
    public RigAim? Composer => composer;

    protected override void OnCreate()
    {
        base.OnCreate();
        Singletone();
        // Also for a newcomer that has just given way: its object is removed only at the end of the frame.
        SetPresetsReferences();
    }

    public void Singletone() => Registration.Claim(instance, this);

    /// <summary>Fills the stage references, and every preset's three references, from the rig.</summary>
    public void SetPresetsReferences()
    {
        // A file that names no rig means the one this component sits on.
        virtualCamera ??= Rig;
        transposer = virtualCamera?.Body;
        composer = virtualCamera?.Aim;
        foreach (Preset p in presets)
        {
            p.virtualCamera = virtualCamera;
            p.transposer = transposer;
            p.composer = composer;
        }
    }

    /// <summary>Applies the first preset named <paramref name="name"/>; an unknown name changes nothing.</summary>
    [Callable]
    public void SetPreset(string name) => Preset.Set(presets.ToArray(), name);

    protected override void OnFirstFrame() => zoom.Initialize(virtualCamera);

    // Written every frame, so the blend is the one writer of the rig's field of view.
    protected override void OnAfterFrame() => zoom.Update();

    protected override void AfterStage(CameraRig rig, RigStage stage, ref RigPose pose, float step)
    {
        if (stage != RigStage.Body)
        {
            return;
        }
        freeze.Set(Transform, ref pose);
    }
}
