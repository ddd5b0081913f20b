using Kiln;

namespace Tavrin.Tests.Cameras;

/// <summary>The game's rig extension with its per-stage step opened, to hand it a stage and a pose directly.</summary>
public sealed class OpenFollow : VirtualCameraFollow
{
    public void Tell(RigStage stage, ref RigPose pose) => AfterStage(Rig!, stage, ref pose, 1f / 60f);
}
