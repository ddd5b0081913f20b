/*
 * Copies System.Numerics vectors into Jitter's vector type, component by component.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Kiln.Bench;

internal static class PhysicsVectors
{
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);
}
