using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kiln.Physics;

/// <summary>A collider's box in the physics world, and the box's ray test on a half size alone.</summary>
internal sealed class ColliderBoxShape(Collider collider, JVector size) : BoxShape(size), IColliderShape
{
    // Below this a direction's component counts as zero: the ray runs along the slab, as the box's own test takes it.
    private const float PARALLEL = 1e-22f;

    public Collider Collider { get; } = collider;

    public bool StandsStill { get; set; }

    public bool Paired { get; set; }

    public void SetBounds(in JBoundingBox box) => WorldBoundingBox = box;

    /// <summary>
    /// The ray test of a box of half size <paramref name="half"/> in its own frame, answering bit for bit as
    /// <see cref="BoxShape.LocalRayCast"/> answers for that box: the grid tests boxes from what it keeps of them,
    /// without reading the shape. The slabs are taken X, Y, Z, each narrowing the span the ray spends inside all of
    /// them; the entry distance and the face it crosses there are the answer.
    /// </summary>
    public static bool LocalRayCast(in JVector half, in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        float exit = float.PositiveInfinity;
        return Slab(-half.X, half.X, origin.X, direction.X, new JVector(1f, 0f, 0f), ref normal, ref lambda, ref exit)
            && Slab(-half.Y, half.Y, origin.Y, direction.Y, new JVector(0f, 1f, 0f), ref normal, ref lambda, ref exit)
            && Slab(-half.Z, half.Z, origin.Z, direction.Z, new JVector(0f, 0f, 1f), ref normal, ref lambda, ref exit);
    }

    // One axis of the test: false when the ray misses the slab or leaves the others before it enters this one.
    private static bool Slab(float low, float high, float from, float along, JVector axis, ref JVector normal, ref float enter, ref float exit)
    {
        if (!(MathF.Abs(along) > PARALLEL))
        {
            return !(from < low || from > high);
        }
        float inverse = 1f / along;
        float near = (low - from) * inverse;
        float far = (high - from) * inverse;
        if (near > far)
        {
            (near, far) = (far, near);
        }
        if (near > exit || far < enter)
        {
            return false;
        }
        if (near > enter)
        {
            enter = near;
            normal = along < 0f ? axis : -axis;
        }
        if (far < exit)
        {
            exit = far;
        }
        return true;
    }
}
