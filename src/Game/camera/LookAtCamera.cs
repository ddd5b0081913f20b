using System.Numerics;
using Kiln;
using Tavrin.Methods;

namespace Tavrin;

/// <summary>
/// Turns its object every frame so that it faces away from the main camera (a sign that reads towards the player),
/// then by an extra rotation about its own axes; chosen Euler angles can be kept as the object has them.
/// </summary>
public class LookAtCamera : ExtendedBehaviour
{
    private Transform? cam;

    [Editable]
    private Vector3 offset;

    [Editable]
    private bool freezeX;

    [Editable]
    private bool freezeY;

    [Editable]
    private bool freezeZ;

    public Vector3 Offset
    {
        get => offset;
        set => offset = value;
    }

    public bool FreezeX
    {
        get => freezeX;
        set => freezeX = value;
    }

    public bool FreezeY
    {
        get => freezeY;
        set => freezeY = value;
    }

    public bool FreezeZ
    {
        get => freezeZ;
        set => freezeZ = value;
    }

    protected override void OnCreate() => cam = MainCamera.Of(this)?.Transform;

    /// <summary>
    /// The rotation that faces away from the camera with world up kept up, with the frozen angles put back. With no
    /// camera, or the camera standing on the object itself, there is no way to face, and the object's own rotation is returned.
    /// </summary>
    public Quaternion CameraDirection()
    {
        if (!TryFacing(out Quaternion q))
        {
            return Transform.Rotation;
        }
        Vector3 own = Transform.EulerAngles;
        if (freezeX)
        {
            q = q.OverwriteX(own.X);
        }
        if (freezeY)
        {
            q = q.OverwriteY(own.Y);
        }
        if (freezeZ)
        {
            q = q.OverwriteZ(own.Z);
        }
        return q;
    }

    protected override void OnAfterFrame()
    {
        // Without a direction the object keeps its rotation, rather than gaining the offset again every frame.
        if (TryFacing(out _))
        {
            Transform.Rotation = CameraDirection() * Euler.ToRotation(offset);
        }
    }

    private bool TryFacing(out Quaternion facing)
    {
        facing = Quaternion.Identity;
        if (cam is null || !cam.Owner.IsAlive)
        {
            return false;
        }
        Vector3 away = Transform.Position - cam.Position;
        if (away.LengthSquared() < 1e-10f)
        {
            return false;
        }
        facing = Rotations.Look(away, new Vector3(0f, 1f, 0f));
        return true;
    }
}
