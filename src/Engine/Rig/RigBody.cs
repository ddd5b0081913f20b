using System.Numerics;

namespace Kiln;

/// <summary>The body stage of a camera rig: keeps the camera at a world offset from its follow target.</summary>
public sealed class RigBody
{
    /// <summary>Where the camera stands from the follow target, in world axes.</summary>
    public Vector3 followOffset = new(0f, 0f, -10f);

    /// <summary>Damping time per world axis, in seconds (see <see cref="RigDamping"/>).</summary>
    public Vector3 damping = Vector3.Zero;

    /// <summary>Moves the pose towards the target plus the offset; a cut places it there at once.</summary>
    public void Place(ref RigPose pose, Transform target, float step, bool cut)
    {
        Vector3 wanted = target.Position + followOffset;
        if (cut)
        {
            pose.rawPosition = wanted;
            return;
        }
        Vector3 p = pose.rawPosition;
        pose.rawPosition = new Vector3(
            p.X + (wanted.X - p.X) * RigDamping.Share(damping.X, step),
            p.Y + (wanted.Y - p.Y) * RigDamping.Share(damping.Y, step),
            p.Z + (wanted.Z - p.Z) * RigDamping.Share(damping.Z, step));
    }
}
