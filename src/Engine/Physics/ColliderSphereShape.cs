/*
 * Carries its collider on a Jitter2 sphere, fixed for the shape's lifetime.
 */
using Jitter2.Collision.Shapes;

namespace Kiln.Physics;

internal sealed class ColliderSphereShape(Collider collider, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = collider;
}
