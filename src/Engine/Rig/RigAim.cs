using System.Numerics;
using Kiln.Core;
using Kiln.Mathematics;

namespace Kiln.Rig;

/// <summary>The aim stage of a camera rig: turns the camera to look at its aim target, world up kept up.</summary>
public sealed class RigAim
{
    /// <summary>Added to the aim target's world position: the point looked at.</summary>
    public Vector3 trackedObjectOffset = Vector3.Zero;

    /// <summary>Damping time of the turn, in seconds (see <see cref="RigDamping"/>).</summary>
    public float damping;

    /// <summary>
    /// Turns the pose towards the target; a cut turns it at once. A target at the camera's own position gives no
    /// direction, and the camera keeps the way it faces.
    /// </summary>
    public void Turn(ref RigPose pose, Transform target, float step, bool cut)
    {
        Vector3 towards = target.Position + trackedObjectOffset - pose.rawPosition;
        if (towards.LengthSquared() < 1e-10f || !float.IsFinite(towards.LengthSquared()))
        {
            return;
        }
        Quaternion wanted = Rotations.Look(towards, new Vector3(0f, 1f, 0f));
        pose.rawRotation = cut ? wanted : Quaternion.Normalize(Quaternion.Slerp(pose.rawRotation, wanted, RigDamping.Share(damping, step)));
    }
}
