namespace Kiln;

/// <summary>
/// The glide of a rig stage: a damping time is how long the stage takes to close nineteen twentieths of the gap
/// to where it wants to be, whatever the frame rate. A damping of zero (or less) closes the gap at once.
/// </summary>
public static class RigDamping
{
    // ln 20: after one damping time a twentieth of the gap is left.
    private const float CLOSE_RATE = 2.9957323f;

    /// <summary>The share of the gap closed in a step of <paramref name="step"/> seconds, from 0 to 1.</summary>
    public static float Share(float damping, float step)
    {
        if (damping <= 0f || !float.IsFinite(damping))
        {
            return damping <= 0f ? 1f : 0f;
        }
        if (step <= 0f)
        {
            return 0f;
        }
        return 1f - MathF.Exp(-CLOSE_RATE * step / damping);
    }
}
