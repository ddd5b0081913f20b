namespace Kiln;

/// <summary>The lens of a camera rig: what it sets on the camera it drives.</summary>
public sealed class RigLens
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
}
