using Kiln.Animation;
using Kiln.Mathematics;

namespace Kiln.Drawing;

// What colour and shape a particle is drawn in: its start colour, the colour of its age, the set's material and mesh.
public sealed partial class Particles
{
    /// <summary>When set, each particle starts in a colour taken from it at random; otherwise white.</summary>
    public ColourGradient? startColourGradient;

    /// <summary>On: a particle's colour over its life comes from <see cref="colourOverLifetime"/> instead of the start and end colours.</summary>
    public bool colourOverLifetimeOn;

    public ColourGradient? colourOverLifetime;

    /// <summary>When set, each particle is drawn as this mesh scaled to its size, unlit, instead of a square facing the camera.</summary>
    public Mesh? mesh;

    /// <summary>The colour of a particle's age, <paramref name="progress"/> from 0 (new) to 1 (gone).</summary>
    public Rgba ColourAt(float progress) =>
        colourOverLifetimeOn && colourOverLifetime is not null
            ? colourOverLifetime.Evaluate(progress)
            : Rgba.Lerp(startColour, endColour, progress);

    /// <summary>What <paramref name="p"/> is drawn in: its start colour, the colour of its age and the material's tint together.</summary>
    public Rgba ColourOf(in Particle p)
    {
        Rgba age = ColourAt(p.Progress);
        Rgba tint = material?.colour ?? Rgba.White;
        Rgba start = p.colour;
        return new Rgba(start.R * age.R * tint.R, start.G * age.G * tint.G, start.B * age.B * tint.B, start.A * age.A * tint.A);
    }
}
