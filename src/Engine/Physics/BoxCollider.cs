using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kiln;

/// <summary>A box around a centre on its object, of a size in the object's local units.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 centre;
    private Vector3 size = Vector3.One;

    /// <summary>The box's centre in the object's local space.</summary>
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

    /// <summary>Edge lengths in the object's local units.</summary>
    [Editable]
    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape BuildShape(Vector3 scale)
    {
        Vector3 s = Vector3.Abs(size * scale);
        return new ColliderBoxShape(this, new Vector3(Held(s.X), Held(s.Y), Held(s.Z)).ToJ());
    }

    internal override void Placement(Vector3 scale, out Vector3 offset, out Quaternion turn)
    {
        offset = centre * scale;
        turn = Quaternion.Identity;
    }

    internal override void DrawWire(DebugDrawing debug, Rgba colour) =>
        debug.WireBox(Transform.PointToWorld(centre), Vector3.Abs(size * Transform.WorldScale), colour);
}
