using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kiln.Physics;

/// <summary>A capsule along local Y; <c>length</c> is the full length of the cylinder between the two caps.</summary>
internal sealed class ColliderCapsuleShape(Collider collider, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = collider;

    public bool StandsStill { get; set; }

    public bool Paired { get; set; }

    public void SetBounds(in JBoundingBox box) => WorldBoundingBox = box;
}
