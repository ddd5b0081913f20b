using System.Numerics;

namespace Kiln;

/// <summary>
/// A round shape with a length: the capsule collider and the character's capsule. The height is the whole length,
/// caps included; a height under twice the radius makes it a ball.
/// </summary>
public abstract class CapsuleShapedCollider : RoundCollider
{
    private float height = 2f;

    /// <summary>The capsule's whole height, caps included.</summary>
    [Editable]
    public float Height
    {
        get => height;
        set
        {
            height = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// The capsule's radius and half the length of its straight part for an object scaled by <paramref name="along"/>
    /// along the capsule and at most <paramref name="across"/> across it.
    /// </summary>
    protected void Measure(float along, float across, out float r, out float halfLength)
    {
        r = Held(MathF.Abs(Radius) * across);
        halfLength = Math.Clamp(MathF.Abs(height) * along * 0.5f - r, 0f, MAX_EXTENT);
    }

    /// <summary>Records the wire capsule around world point <paramref name="c"/>, its straight part reaching <paramref name="along"/> each way.</summary>
    protected static void DrawCapsule(DebugDrawing debug, Vector3 c, Vector3 along, float r, Rgba colour)
    {
        debug.WireSphere(c + along, r, colour);
        debug.WireSphere(c - along, r, colour);
        debug.Line(c - along, c + along, colour);
    }
}
