using System.Numerics;

namespace Kiln;

/// <summary>One live particle of a <see cref="Particles"/> set, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;

    /// <summary>The colour it was given when it left, multiplied with the colour of its age.</summary>
    public Rgba colour;

    /// <summary>Share of its life used, from 0 to 1.</summary>
    public readonly float Progress => lifetime <= 0f ? 1f : Math.Clamp(age / lifetime, 0f, 1f);
}
