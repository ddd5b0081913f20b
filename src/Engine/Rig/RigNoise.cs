using System.Numerics;

namespace Kiln;

/// <summary>
/// The noise stage of a camera rig: a slow hand-held sway of the camera's position, made of two sines per axis so
/// that it does not visibly repeat. It is laid on top of the pose for one frame and never feeds the next frame's glide.
/// </summary>
public sealed class RigNoise
{
    /// <summary>How far the camera strays along world x and along world y, in world units; 0 is still.</summary>
    public float amplitude;

    /// <summary>Sways per second of the main sine.</summary>
    public float frequency = 0.3f;

    /// <summary>Sets the pose's nudge for the moment <paramref name="time"/> (seconds since start).</summary>
    public void Sway(ref RigPose pose, double time)
    {
        if (amplitude == 0f)
        {
            pose.positionNudge = Vector3.Zero;
            return;
        }
        double w = 2.0 * Math.PI * frequency * time;
        pose.positionNudge = amplitude * new Vector3(
            (float)(0.7 * Math.Sin(w) + 0.3 * Math.Sin(2.31 * w + 1.7)),
            (float)(0.7 * Math.Sin(1.37 * w + 0.4) + 0.3 * Math.Sin(2.93 * w + 2.9)),
            0f);
    }
}
