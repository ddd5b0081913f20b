using Kiln.Core;
using Kiln.Mathematics;

namespace Kiln.Drawing;

/// <summary>
/// What is behind everything: a backdrop that runs from one colour at the top of the view through a horizon colour
/// to a third at the bottom, and a fog that fades lit and flat surfaces towards the horizon colour with distance.
/// The first enabled sky of a runtime is the one drawn; without one the camera's clear colour shows.
/// </summary>
public sealed class Sky : Component
{
    public Rgba top = new(0.48f, 0.64f, 0.88f);

    public Rgba horizon = new(0.80f, 0.86f, 0.90f);

    public Rgba bottom = new(0.52f, 0.66f, 0.74f);

    /// <summary>Where the horizon colour sits, from 0 (bottom of the view) to 1 (top).</summary>
    public float horizonHeight = 0.35f;

    public bool fog = true;

    /// <summary>Distance from the camera where the fog begins and where it has covered everything.</summary>
    public float fogStart = 30f;

    public float fogEnd = 120f;

    protected override void OnEnable() => DrawingRegistry.Of(Runtime).skies.Add(this);

    protected override void OnDisable() => DrawingRegistry.Of(Runtime).skies.Remove(this);
}
