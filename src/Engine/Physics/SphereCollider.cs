using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kiln;

/// <summary>A ball around a centre on its object; the radius grows with the largest of the object's scales.</summary>
public sealed class SphereCollider : RoundCollider
{
    internal override RigidBodyShape BuildShape(Vector3 scale) =>
        new ColliderSphereShape(this, Held(MathF.Abs(Radius) * MaxAbs(scale)));

    internal override void Placement(Vector3 scale, out Vector3 offset, out Quaternion turn)
    {
        offset = Centre * scale;
        turn = Quaternion.Identity;
    }

    internal override void DrawWire(DebugDrawing debug, Rgba colour) =>
        debug.WireSphere(Transform.PointToWorld(Centre), MathF.Abs(Radius) * MaxAbs(Transform.WorldScale), colour);
}
