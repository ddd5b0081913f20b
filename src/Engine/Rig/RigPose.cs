using System.Numerics;

namespace Kiln;

/// <summary>
/// What a camera rig works out during one pass: where the camera stands and where it looks before any sway
/// (the raw pose), the sway that the noise stage lays on top, and the lens. Stages and extensions change it by
/// reference; the finalize stage writes it out.
/// </summary>
public struct RigPose
{
    /// <summary>World position before sway.</summary>
    public Vector3 rawPosition;

    /// <summary>World rotation before sway.</summary>
    public Quaternion rawRotation;

    /// <summary>A world offset added to the raw position for this frame only.</summary>
    public Vector3 positionNudge;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView;

    /// <summary>The position the camera is drawn from.</summary>
    public readonly Vector3 FinalPosition => rawPosition + positionNudge;
}
