using System.Numerics;
using Kiln;

namespace Tavrin.Methods;

/// <summary>
/// Ray casts and pointer picking in the forms the board and the characters use. The camera forms work in the camera's
/// runtime; the forms without one, being static, in the runtime that last ran on this thread.
/// </summary>
public static class PhysicsX
{
    private static readonly Rgba debugRed = new(1f, 0f, 0f, 1f);

    /// <summary>Picks through the scene's main camera at the current pointer position.</summary>
    public static PointerHit MouseHit(int layerMask, float maxDistance = 1000f, bool debug = false) =>
        MouseHit(ThreadRuntime.Required.MainCamera ?? throw new SceneSetupException("Picking needs a main camera in the scene."), layerMask, maxDistance, debug);

    /// <summary>Picks through <paramref name="cam"/> at the current pointer position.</summary>
    public static PointerHit MouseHit(Camera cam, int layerMask, float maxDistance = 1000f, bool debug = false)
    {
        Vector2 pointer = cam.Runtime.Input.PointerPosition;
        return MouseHit(new Vector3(pointer, 0f), cam, layerMask, maxDistance, debug);
    }

    /// <summary>Picks through <paramref name="cam"/> at the screen point <paramref name="mousePos"/> (pixels; Z unused).</summary>
    public static PointerHit MouseHit(Vector3 mousePos, Camera cam, int layerMask, float maxDistance = 1000f, bool debug = false)
    {
        Ray ray = cam.ScreenRay(new Vector2(mousePos.X, mousePos.Y));
        return new PointerHit(Cast(cam.Runtime, ray, layerMask, maxDistance, debug, debugRed), ray);
    }

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>; the debug ray is red.</summary>
    public static RayHit Raycast(Vector3 origin, Vector3 direction, int layerMask, float maxDistance = 10f, bool debug = false) =>
        Raycast(origin, direction, layerMask, maxDistance, debug, debugRed);

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>; the debug ray is <paramref name="color"/>.</summary>
    public static RayHit Raycast(Vector3 origin, Vector3 direction, int layerMask, float maxDistance, bool debug, Rgba color) =>
        Cast(origin, direction, layerMask, maxDistance, debug, color);

    /// <summary>A ray without a direction points nowhere: it hits nothing and draws nothing.</summary>
    internal static RayHit Cast(Vector3 origin, Vector3 direction, int layerMask, float maxDistance, bool debug, Rgba color) =>
        direction.LengthSquared() > 0f ? Cast(ThreadRuntime.Required, new Ray(origin, direction), layerMask, maxDistance, debug, color) : default;

    private static RayHit Cast(Runtime runtime, Ray ray, int layerMask, float maxDistance, bool debug, Rgba color)
    {
        RayHit hit = runtime.Physics.CastRay(ray, maxDistance, layerMask);
        if (debug)
        {
            // The whole probe length, not the distance to the hit.
            runtime.Debug.Ray(ray.Origin, ray.Direction * maxDistance, color);
        }
        return hit;
    }
}
