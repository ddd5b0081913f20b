namespace Kiln.UI;

/// <summary>Where a text label's lines sit across its rectangle; they are always centred from top to bottom.</summary>
public enum TextAlignment
{
    Left,
    Centre,
    Right,
}
