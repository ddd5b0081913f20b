namespace Kiln.UI;

/// <summary>What a <see cref="UiImage"/> without a texture draws in its rectangle.</summary>
public enum UiShape
{
    /// <summary>The rectangle itself (rounded over a shadow on a styled canvas).</summary>
    Rectangle = 0,

    /// <summary>A cut gem seen from the side: a crown of three facets over a pointed base.</summary>
    Diamond = 1,

    /// <summary>A coin face: a rim, a shaded face and a star struck in it.</summary>
    Coin = 2,
}
