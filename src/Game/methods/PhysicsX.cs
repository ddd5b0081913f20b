using System.Numerics;
using Kiln;

namespace Tavrin.Methods;

/// <summary>Ray casts and pointer picking in the forms the game uses; a miss is the empty hit record.</summary>
public static class PhysicsX
{
    private static readonly Rgba red = new(1f, 0f, 0f, 1f);

    /// <summary>The pick under the pointer through the scene's main camera: the hit record and the ray.</summary>
    public static (RayHit Hit, Ray Ray) MouseHit(int layerMask, float maxDistance = 1000f, bool debug = false) =>
        MouseHit(Camera.Main ?? throw new InvalidOperationException("Pointer picking needs a main camera, and the scene has none."), layerMask, maxDistance, debug);

    /// <summary>The pick under the pointer through <paramref name="cam"/>: the hit record and the ray.</summary>
    public static (RayHit Hit, Ray Ray) MouseHit(Camera cam, int layerMask, float maxDistance = 1000f, bool debug = false)
    {
        ArgumentNullException.ThrowIfNull(cam);
        Vector2 pointer = cam.Runtime.Input.PointerPosition;
        return MouseHit(new Vector3(pointer.X, pointer.Y, 0f), cam, layerMask, maxDistance, debug);
    }

    /// <summary>The pick at the screen point <paramref name="mousePos"/> (pixels) through <paramref name="cam"/>.</summary>
    public static (RayHit Hit, Ray Ray) MouseHit(Vector3 mousePos, Camera cam, int layerMask, float maxDistance = 1000f, bool debug = false)
    {
        ArgumentNullException.ThrowIfNull(cam);
        Ray ray = cam.ScreenRay(new Vector2(mousePos.X, mousePos.Y));
        RayHit hit = PhysicsWorld.Of(cam.Runtime).CastRay(ray.Origin, ray.Direction, maxDistance, layerMask, debug, red);
        return (hit, ray);
    }

    /// <summary>The nearest collider on <paramref name="layerMask"/> along the ray; the debug ray is drawn in red.</summary>
    public static RayHit Raycast(Vector3 origin, Vector3 direction, int layerMask, float maxDistance = 10f, bool debug = false) =>
        Raycast(origin, direction, layerMask, maxDistance, debug, red);

    /// <summary>The nearest collider on <paramref name="layerMask"/> along the ray; the debug ray is drawn in <paramref name="color"/>.</summary>
    public static RayHit Raycast(Vector3 origin, Vector3 direction, int layerMask, float maxDistance, bool debug, Rgba color) =>
        PhysicsWorld.Current.CastRay(origin, direction, maxDistance, layerMask, debug, color);
}
