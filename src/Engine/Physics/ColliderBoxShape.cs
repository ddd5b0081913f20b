using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kiln.Physics;

internal sealed class ColliderBoxShape(Collider collider, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Collider { get; } = collider;

    public bool StandsStill { get; set; }

    public bool Paired { get; set; }

    public void SetBounds(in JBoundingBox box) => WorldBoundingBox = box;
}
