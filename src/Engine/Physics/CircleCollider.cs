using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kiln;

/// <summary>
/// A flat circle in its object's X-Y plane, for 2D logic. It lives on its object and has bounds, but it never
/// enters the 3D world: no ray cast, sphere check or contact sees it.
/// </summary>
public sealed class CircleCollider : Collider
{
    private Vector2 centre;
    private float radius = 0.5f;

    [Editable]
    public Vector2 Centre
    {
        get => centre;
        set => centre = value;
    }

    [Editable]
    public float Radius
    {
        get => radius;
        set => radius = value;
    }

    internal override bool InSpace => false;

    public override AxisBox Bounds
    {
        get
        {
            Vector3 scale = Transform.WorldScale;
            Vector3 c = Transform.PointToWorld(new Vector3(centre, 0f));
            float r = MathF.Abs(radius) * MaxAbs(scale.X, scale.Y);
            return new AxisBox(c - new Vector3(r, r, 0f), c + new Vector3(r, r, 0f));
        }
    }

    internal override RigidBodyShape BuildShape(Vector3 scale) =>
        throw new InvalidOperationException("A circle collider has no 3D shape.");

    internal override void Placement(Vector3 scale, out Vector3 offset, out Quaternion turn)
    {
        offset = new Vector3(centre, 0f) * scale;
        turn = Quaternion.Identity;
    }

    internal override void DrawWire(DebugDrawing debug, Rgba colour)
    {
    }
}
