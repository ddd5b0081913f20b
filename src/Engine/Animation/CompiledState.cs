namespace Kiln.Animation;

/// <summary>A state with its clip and transitions looked up.</summary>
internal sealed class CompiledState
{
    public required string Name { get; init; }
    public required CompiledClip? Clip { get; init; }

    /// <summary>Seconds of one pass: the clip's length, or one second for a state without a clip.</summary>
    public required float Length { get; init; }

    public required float Speed { get; init; }
    public required bool Loop { get; init; }
    public CompiledTransition[] Transitions { get; set; } = Array.Empty<CompiledTransition>();

    /// <summary>The clip time that <paramref name="time"/> seconds into the state show.</summary>
    public float ClipTime(double time)
    {
        if (Length <= 0f)
        {
            return 0f;
        }
        if (!Loop)
        {
            return (float)Math.Clamp(time, 0, Length);
        }
        double r = time % Length;
        return (float)(r < 0 ? r + Length : r);
    }

    /// <summary>Passes made so far: 0.5 is half-way through the first, 2.25 a quarter into the third.</summary>
    public float Normalised(double time) => Length <= 0f ? 1f : (float)(time / Length);
}
