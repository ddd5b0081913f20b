using Kiln;

namespace Tavrin;

/// <summary>
/// The level's part of the camera: when the level is built it hands its runner to the scene's camera rig as the
/// follow (and aim) target and puts the rig at this object's pose at once, so that every level opens on its own
/// view and the scene's presets then move the camera from there. A scene without a rig is left alone.
/// </summary>
public class LevelView : Component
{
    public Transform? follow;
    public Transform? lookAt;

    protected override void OnCreate()
    {
        CameraRig? rig = VirtualCameraFollow.Instance?.virtualCamera ?? Runtime.Scene.FindFirst<CameraRig>();
        if (rig is null || !rig.IsAlive)
        {
            return;
        }
        rig.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        rig.followTarget = follow;
        rig.aimTarget = lookAt;
        rig.Cut();
    }
}
