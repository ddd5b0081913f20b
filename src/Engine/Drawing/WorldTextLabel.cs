using Kiln.Core;
using Kiln.Mathematics;

namespace Kiln.Drawing;

/// <summary>
/// Text standing in the world at its object's position, turned to face the camera; its size is the line height in
/// world units, scaled by the object's height scale.
/// </summary>
public sealed class WorldTextLabel : Component
{
    public string text = "";
    public Rgba colour = Rgba.White;

    /// <summary>Height of a line of text in world units.</summary>
    public float size = 0.5f;

    /// <summary>When not clear, the text is drawn once more in this colour just below it, to read over a light sky.</summary>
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

    protected override void OnEnable() => DrawingRegistry.Of(Runtime).worldLabels.Add(this);

    protected override void OnDisable() => DrawingRegistry.Of(Runtime).worldLabels.Remove(this);
}
