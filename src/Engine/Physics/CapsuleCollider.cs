using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kiln;

/// <summary>
/// A capsule around a centre on its object: a cylinder with a half ball on each end, lying along one local axis.
/// The height is the whole length, caps included; a height under twice the radius makes it a ball.
/// </summary>
public sealed class CapsuleCollider : CapsuleShapedCollider
{
    private CapsuleAxis axis = CapsuleAxis.Y;

    [Editable]
    public CapsuleAxis Axis
    {
        get => axis;
        set
        {
            axis = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape BuildShape(Vector3 scale)
    {
        Measure(scale, out float r, out float length);
        return length > PhysicsWorld.MIN_EXTENT ? new ColliderCapsuleShape(this, r, length) : new ColliderSphereShape(this, r);
    }

    internal override void Placement(Vector3 scale, out Vector3 offset, out Quaternion turn)
    {
        offset = Centre * scale;
        // Jitter2's capsules lie along local Y.
        turn = axis switch
        {
            CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
    }

    private void Measure(Vector3 scale, out float r, out float length)
    {
        (float along, float across) = axis switch
        {
            CapsuleAxis.X => (MathF.Abs(scale.X), MaxAbs(scale.Y, scale.Z)),
            CapsuleAxis.Z => (MathF.Abs(scale.Z), MaxAbs(scale.X, scale.Y)),
            _ => (MathF.Abs(scale.Y), MaxAbs(scale.X, scale.Z)),
        };
        Measure(along, across, out r, out float halfLength);
        length = 2f * halfLength;
    }

    internal override void DrawWire(DebugDrawing debug, Rgba colour)
    {
        Vector3 scale = Transform.WorldScale;
        Measure(scale, out float r, out float length);
        Placement(scale, out _, out Quaternion turn);
        Vector3 along = Vector3.Transform(new Vector3(0f, 1f, 0f), Transform.Rotation * turn) * (length * 0.5f);
        DrawCapsule(debug, Transform.PointToWorld(Centre), along, r, colour);
    }
}
