using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kiln;

/// <summary>A ball around a centre on its object; the radius grows with the largest of the object's scales.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 centre;
    private float radius = 0.5f;

    [Editable]
    public Vector3 Centre
    {
        get => centre;
        set
        {
            centre = value;
            ShapeChanged();
        }
    }

    [Editable]
    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape BuildShape(Vector3 scale) =>
        new ColliderSphereShape(this, MathF.Max(MathF.Abs(radius) * MaxAbs(scale), PhysicsWorld.MIN_EXTENT));

    internal override void Placement(Vector3 scale, out Vector3 offset, out Quaternion turn)
    {
        offset = centre * scale;
        turn = Quaternion.Identity;
    }

    internal override void DrawWire(DebugDrawing debug, Rgba colour) =>
        debug.WireSphere(Transform.PointToWorld(centre), MathF.Abs(radius) * MaxAbs(Transform.WorldScale), colour);
}
