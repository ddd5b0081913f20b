/*
 * Forwards each debug shape, arguments unchanged, to the debug drawing of whichever runtime is
 * current at the moment of the call, keeping no state of its own.
 */
using System.Numerics;

namespace Kiln;

/// <summary>Records into the debug drawing of the runtime on this thread.</summary>
public static class DebugDraw
{
    /// <summary>
    /// Null when no runtime is current; the callers' null-conditional calls then record nothing and
    /// raise no error.
    /// </summary>
    private static DebugDrawing? Current => Runtime.CurrentOrNull?.Debug;

    public static void Line(Vector3 from, Vector3 to, Rgba colour, float seconds = 0f) => Current?.Line(from, to, colour, seconds);

    public static void Ray(Vector3 origin, Vector3 direction, Rgba colour, float seconds = 0f) => Current?.Ray(origin, direction, colour, seconds);

    public static void WireBox(Vector3 centre, Vector3 size, Rgba colour, float seconds = 0f) => Current?.WireBox(centre, size, colour, seconds);

    public static void WireSphere(Vector3 centre, float radius, Rgba colour, float seconds = 0f) => Current?.WireSphere(centre, radius, colour, seconds);
}
