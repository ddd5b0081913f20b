using System.Numerics;
using Kiln;

namespace Tavrin.Methods;

/// <summary>Angles, rotations and distances between two points.</summary>
public static class MathfX
{
    private const float NEAR_ZERO = 0.00001f;
    private const float RAD_TO_DEG = 57.29578f;

    private static readonly Vector3 worldUp = new(0f, 1f, 0f);

    /// <summary>The rotation that looks from <paramref name="p1"/> towards <paramref name="p2"/>; identity for equal points.</summary>
    public static Quaternion Rotation(Vector3 p1, Vector3 p2)
    {
        Vector3 d = p2 - p1;
        float m = d.Length();
        return m > NEAR_ZERO ? Rotations.Look(d / m, worldUp) : Quaternion.Identity;
    }

    /// <summary>
    /// The heading in degrees from <paramref name="p1"/> to <paramref name="p2"/>, measured from +Z turning
    /// towards +X, in (−270, 90] and not wrapped: +Z 0, +X 90, −X −90, −Z −180, (1, 0, −1) −225. Height only
    /// scales the direction; with no horizontal part the heading is 90.
    /// </summary>
    public static float DirectionXZ(Vector3 p1, Vector3 p2)
    {
        Vector3 d = p2 - p1;
        float m = d.Length();
        Vector3 n = m > NEAR_ZERO ? d / m : Vector3.Zero;
        if (n.X == 0f && n.Z == 0f)
        {
            // The arc tangent of two zeros depends on their signs; straight up, down or nowhere is always 90.
            return 90f;
        }
        // Adding zero turns a negative zero into a positive one, which would otherwise turn +X into -270.
        return MathF.Atan2(n.Z + 0f, -n.X) * RAD_TO_DEG - 90f;
    }

    public static Vector3 CenterOf(Vector3 p1, Vector3 p2) => (p1 + p2) * 0.5f;

    public static float Distance(Vector3 p1, Vector3 p2) => (p1 - p2).Length();

    /// <summary>The distance from <paramref name="lastPos"/> to <paramref name="p"/>; afterwards <paramref name="lastPos"/> holds <paramref name="p"/>.</summary>
    public static float Magnitude(Vector3 p, ref Vector3 lastPos)
    {
        Vector3 moved = p - lastPos;
        lastPos = p;
        return moved.Length();
    }
}
