using System.Numerics;
using Kiln;
using Tavrin.Methods;

namespace Tavrin.Shared;

/// <summary>
/// The ground checks every character shares: a sphere at the bottom of its collider, or a fan of five rays
/// straight down from the collider's centre.
/// </summary>
public class Character : ExtendedBehaviour
{
    /// <summary>
    /// True when any of five downward rays, from the collider's centre and from points <paramref name="radius"/>
    /// away along the world X and Z axes, reaches ground within <paramref name="groundDistance"/> below the
    /// collider's bottom. All five are cast, so the debug view always shows the whole fan.
    /// </summary>
    public bool IsGroundedRaycast(Collider collider, float radius, float groundDistance, int groundMask, bool debug = false)
    {
        ArgumentNullException.ThrowIfNull(collider);
        AxisBox bounds = collider.Bounds;
        Vector3 c = bounds.Centre;
        float length = c.Y + groundDistance - bounds.Min.Y;
        Rgba red = new(1f, 0f, 0f, 1f);
        bool centre = Downwards(c, groundMask, length, debug, red);
        bool left = Downwards(c - radius * Vector3.UnitX, groundMask, length, debug, red);
        bool right = Downwards(c + radius * Vector3.UnitX, groundMask, length, debug, red);
        bool back = Downwards(c - radius * Vector3.UnitZ, groundMask, length, debug, red);
        bool front = Downwards(c + radius * Vector3.UnitZ, groundMask, length, debug, red);
        return centre || left || right || back || front;
    }

    /// <summary>True when ground overlaps a sphere of <paramref name="radius"/> at the bottom of <paramref name="collider"/>.</summary>
    public bool IsGroundedSphere(Collider collider, float radius, int groundMask, bool debug = false)
    {
        ArgumentNullException.ThrowIfNull(collider);
        return IsGroundedSphere(collider.Bounds.Min.Y, radius, groundMask, false);
    }

    /// <summary>True when ground overlaps a sphere of <paramref name="radius"/> under the character at height <paramref name="colliderMinY"/>.</summary>
    public bool IsGroundedSphere(float colliderMinY, float radius, int groundMask, bool debug = false)
    {
        Vector3 p = Transform.Position;
        return Physics.TouchesSphere(new Vector3(p.X, colliderMinY, p.Z), radius, groundMask);
    }

    private static bool Downwards(Vector3 origin, int mask, float length, bool debug, Rgba colour) =>
        PhysicsX.Raycast(origin, new Vector3(0f, -1f, 0f), mask, length, debug, colour).Hit;
}
