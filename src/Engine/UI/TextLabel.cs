using Kiln.Core;
using Kiln.Mathematics;

namespace Kiln.UI;

/// <summary>Text inside its UI rectangle. <see cref="fontSize"/> is the line height in canvas units (scaled with the canvas).</summary>
public sealed class TextLabel : Component
{
    public string text = "";
    public Rgba colour = Rgba.White;
    public float fontSize = 32f;
    public TextAlignment alignment = TextAlignment.Centre;

    /// <summary>A copy drawn a little below and to the right in this colour, so that the text reads over a light or busy picture (clear: none).</summary>
    public Rgba shadow = Rgba.Clear;

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    public Rgba Colour
    {
        get => colour;
        set => colour = value;
    }
}
