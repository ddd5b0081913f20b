using Jitter2.Collision.Shapes;

namespace Kiln.Physics;

/// <summary>A capsule along local Y; <c>length</c> is the full length of the cylinder between the two caps.</summary>
internal sealed class ColliderCapsuleShape(Collider collider, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = collider;
}
