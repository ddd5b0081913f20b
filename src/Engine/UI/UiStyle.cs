using Kiln.Core;
using Kiln.Mathematics;

namespace Kiln.UI;

/// <summary>
/// The look of one canvas's plain panels and buttons, set on the canvas's object: rounded corners, a soft shadow
/// below, and buttons that sink while pressed. Panels with a picture, and panels as large as the screen (a dimming
/// layer), keep their plain look. The palette names the colours the canvas's panels and labels are chosen from, so
/// that every screen of a game draws from one set.
/// </summary>
public sealed class UiStyle : Component
{
    /// <summary>Corner radius in canvas units (scaled with the canvas).</summary>
    public float cornerRadius = 14f;

    /// <summary>How far the shadow falls below a panel, in canvas units.</summary>
    public float shadowDrop = 5f;

    public Rgba shadowColour = new(0.03f, 0.05f, 0.12f, 0.35f);

    /// <summary>How far a pressed button sinks towards its shadow, in canvas units.</summary>
    public float pressedDrop = 3f;

    /// <summary>A thin lighter band along a panel's top edge, as light catching it (0: none).</summary>
    public float highlight = 0.12f;

    public Rgba panel = new(0.09f, 0.13f, 0.25f, 0.86f);

    public Rgba accent = new(0.16f, 0.69f, 0.29f);

    /// <summary>The plain buttons of menus.</summary>
    public Rgba button = new(0.16f, 0.3f, 0.55f);

    /// <summary>What cannot be chosen yet (a locked level).</summary>
    public Rgba muted = new(0.25f, 0.25f, 0.28f);

    public Rgba text = new(0.97f, 0.97f, 1f);

    public Rgba diamond = new(0.49f, 0.9f, 1f);

    public Rgba coin = new(1f, 0.84f, 0.3f);

    public Rgba good = new(0.6f, 0.95f, 0.6f);

    public Rgba bad = new(0.95f, 0.45f, 0.4f);
}
