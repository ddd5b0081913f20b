using System.Numerics;
using Kiln.Core;

namespace Kiln.Physics;

/// <summary>
/// What a ray cast found: the point, the surface normal there, the distance along the ray and the collider.
/// A miss is the empty record: no collider and every number zero.
/// </summary>
public readonly record struct RayHit(Vector3 Point, Vector3 Normal, float Distance, Collider? Collider)
{
    public bool Hit => Collider is not null;

    /// <summary>
    /// What the hit collider stands for (<see cref="Physics.Collider.StandsFor"/>) when that is a living component of
    /// the collider's own object, else null: handed back with the hit so that a caller that only wants it reads nothing
    /// of the collider or its object.
    /// </summary>
    public Component? StandsFor { get; init; }

    public Transform? Transform => Collider?.Transform;

    /// <summary>The tag of the hit collider's object; a miss has none and gives the empty string.</summary>
    public string Tag => Collider?.Tag ?? "";
}
