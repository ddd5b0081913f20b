using Kiln.Mathematics;

namespace Kiln.Animation;

/// <summary>A colour of a <see cref="ColourGradient"/> at a time from 0 to 1; the colour's own alpha is not used.</summary>
public sealed class ColourKey
{
    public Rgba colour = Rgba.White;
    public float time;

    public ColourKey()
    {
    }

    public ColourKey(Rgba colour, float time)
    {
        this.colour = colour;
        this.time = time;
    }
}
