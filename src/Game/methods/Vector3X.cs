using System.Numerics;

namespace Tavrin.Methods;

/// <summary>Replace one component of a vector by a given value (0 by default); the component is not dropped.</summary>
public static class Vector3X
{
    public static Vector3 IgnoreZ(this Vector3 value, float z = 0f) => new(value.X, value.Y, z);

    public static Vector3 IgnoreY(this Vector3 value, float y = 0f) => new(value.X, y, value.Z);

    public static Vector3 IgnoreX(this Vector3 value, float x = 0f) => new(x, value.Y, value.Z);
}
