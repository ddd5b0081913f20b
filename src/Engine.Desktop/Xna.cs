using Microsoft.Xna.Framework;
using NVector3 = System.Numerics.Vector3;
using NMatrix = System.Numerics.Matrix4x4;

namespace Kiln.Desktop;

/// <summary>Conversions between the engine's numbers and the drawing library's.</summary>
internal static class Xna
{
    public static Vector3 Of(NVector3 v) => new(v.X, v.Y, v.Z);

    // Both use row vectors with the translation in the fourth row, so the elements carry over one for one.
    public static Matrix Of(in NMatrix m) => new(
        m.M11, m.M12, m.M13, m.M14,
        m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34,
        m.M41, m.M42, m.M43, m.M44);

    public static Color Of(Rgba c) => new(c.R, c.G, c.B, c.A);

    /// <summary>The premultiplied colour that the alpha blend expects.</summary>
    public static Color Premultiplied(Rgba c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new Color(c.R * a, c.G * a, c.B * a, a);
    }

    public static Vector3 Rgb(Rgba c) => new(c.R, c.G, c.B);
}
