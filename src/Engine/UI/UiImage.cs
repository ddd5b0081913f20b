using Kiln.Core;
using Kiln.Drawing;
using Kiln.Mathematics;

namespace Kiln.UI;

/// <summary>
/// A UI rectangle filled with a colour, or with a texture tinted by it, or (without a texture) an icon of
/// <see cref="shape"/> shaded from the colour and fitted into the rectangle's middle square. It catches the pointer
/// (presses on it do not reach the game) unless <see cref="catchesPointer"/> is off.
/// </summary>
public sealed class UiImage : Component
{
    public Rgba colour = Rgba.White;

    public Texture? texture;

    /// <summary>Drawn when there is no <see cref="texture"/>.</summary>
    public UiShape shape = UiShape.Rectangle;

    public bool catchesPointer = true;

    /// <summary>Multiplied with <see cref="colour"/> when drawn; a button sets it for its hover and pressed looks.</summary>
    [RuntimeOnly]
    public Rgba tint = Rgba.White;

    public Rgba Colour
    {
        get => colour;
        set => colour = value;
    }

    /// <summary>The colour drawn: <see cref="colour"/> times <see cref="tint"/>.</summary>
    public Rgba DrawnColour => new(colour.R * tint.R, colour.G * tint.G, colour.B * tint.B, colour.A * tint.A);
}
