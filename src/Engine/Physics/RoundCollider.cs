using System.Numerics;

namespace Kiln;

/// <summary>
/// The settings the round shapes share (the ball, the capsule and the character's capsule): a centre on the object
/// and a radius. A change rebuilds the shape before the next query.
/// </summary>
public abstract class RoundCollider : Collider
{
    private Vector3 centre;
    private float radius = 0.5f;

    /// <summary>The shape's centre in the object's local space.</summary>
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
}
