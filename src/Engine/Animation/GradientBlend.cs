namespace Kiln.Animation;

/// <summary>How a <see cref="ColourGradient"/> goes from one key to the next.</summary>
public enum GradientBlend
{
    /// <summary>Blends linearly between neighbouring keys.</summary>
    Linear = 0,

    /// <summary>Keeps a key's value until the next key's time (steps, no blending).</summary>
    Fixed = 1,
}
