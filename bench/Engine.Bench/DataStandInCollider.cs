using System.Numerics;

namespace Kiln.Bench;

/// <summary>
/// Stands in for a box collider while the physics colliders are built elsewhere: the same kind of fields
/// (a size and a centre on top of the trigger flag), so loading and copying cost what the real one will.
/// </summary>
public sealed class DataStandInCollider : Collider
{
    public Vector3 size = Vector3.One;
    public Vector3 center;
}
