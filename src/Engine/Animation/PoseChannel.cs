using Kiln.Mathematics;

namespace Kiln.Animation;

/// <summary>The local transform value that a <see cref="PoseTrack"/> keys.</summary>
public enum PoseChannel
{
    PositionX = 0,
    PositionY = 1,
    PositionZ = 2,

    /// <summary>A component of the local rotation quaternion (normalised after keying).</summary>
    RotationX = 3,
    RotationY = 4,
    RotationZ = 5,
    RotationW = 6,

    /// <summary>A local rotation angle in degrees, in the order of <see cref="Euler"/>.</summary>
    EulerX = 7,
    EulerY = 8,
    EulerZ = 9,

    ScaleX = 10,
    ScaleY = 11,
    ScaleZ = 12,
}
