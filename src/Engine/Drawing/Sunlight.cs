using Kiln.Core;
using Kiln.Mathematics;

namespace Kiln.Drawing;

/// <summary>A light from far away along its object's +Z (its forward), with an ambient share that lights every side.</summary>
public sealed class Sunlight : Component
{
    public Rgba colour = Rgba.White;

    public float intensity = 1f;

    /// <summary>The light every surface gets whichever way it faces.</summary>
    public Rgba ambient = new(0.35f, 0.35f, 0.38f);

    protected override void OnEnable() => DrawingRegistry.Of(Runtime).lights.Add(this);

    protected override void OnDisable() => DrawingRegistry.Of(Runtime).lights.Remove(this);
}
