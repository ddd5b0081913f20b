using System.Numerics;
using Kiln;

namespace Tavrin.Methods;

/// <summary>Replace one Euler angle of a rotation (degrees, each read in [0, 360)) and keep the other two.</summary>
public static class QuaternionX
{
    public static Quaternion OverwriteX(this Quaternion value, float angleX)
    {
        Vector3 e = Euler.FromRotation(value);
        return Euler.ToRotation(angleX, e.Y, e.Z);
    }

    public static Quaternion OverwriteY(this Quaternion value, float angleY)
    {
        Vector3 e = Euler.FromRotation(value);
        return Euler.ToRotation(e.X, angleY, e.Z);
    }

    public static Quaternion OverwriteZ(this Quaternion value, float angleZ)
    {
        Vector3 e = Euler.FromRotation(value);
        return Euler.ToRotation(e.X, e.Y, angleZ);
    }
}
