using System.Numerics;

namespace Kiln;

/// <summary>
/// What a ray cast found: the point, the surface normal there, the distance along the ray and the collider.
/// A miss is the empty record: no collider and every number zero.
/// </summary>
public readonly record struct RayHit(Vector3 Point, Vector3 Normal, float Distance, Collider? Collider)
{
    public bool Hit => Collider is not null;

    public Transform? Transform => Collider?.Transform;

    /// <summary>The tag of the hit collider's object; a miss has none and gives the empty string.</summary>
    public string Tag => Collider?.Tag ?? "";
}
