using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kiln.Physics;

/// <summary>A collider's shape moved off its body's origin (a centre offset or a turned capsule on a moving body).</summary>
internal sealed class ColliderOffsetShape(Collider collider, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Collider { get; } = collider;

    public bool StandsStill { get; set; }

    public bool Paired { get; set; }

    public void SetBounds(in JBoundingBox box) => WorldBoundingBox = box;
}
