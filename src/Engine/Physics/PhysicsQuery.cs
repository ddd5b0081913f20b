using System.Numerics;

namespace Kiln;

/// <summary>
/// The physics queries of the current runtime's world (see <see cref="PhysicsWorld"/> for what each one promises).
/// A miss is the empty <see cref="RayHit"/>; test <see cref="RayHit.Hit"/> or its collider.
/// </summary>
public static class PhysicsQuery
{
    public static PhysicsWorld World => PhysicsWorld.Current;

    /// <summary>Whether ray casts and sphere checks see triggers (default: they do).</summary>
    public static bool HitTriggers
    {
        get => World.HitTriggers;
        set => World.HitTriggers = value;
    }

    public static RayHit CastRay(Vector3 origin, Vector3 direction, float maxDistance, int mask = LayerTable.ALL, bool debug = false) =>
        World.CastRay(origin, direction, maxDistance, mask, debug);

    public static RayHit CastRay(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool debug, Rgba colour) =>
        World.CastRay(origin, direction, maxDistance, mask, debug, colour);

    public static RayHit CastRay(Ray ray, float maxDistance, int mask = LayerTable.ALL, bool debug = false) =>
        World.CastRay(ray, maxDistance, mask, debug);

    /// <summary>Casts the ray of <paramref name="camera"/> through a screen point; <paramref name="ray"/> is that ray, hit or miss.</summary>
    public static RayHit CastScreenRay(Camera camera, Vector2 screenPoint, float maxDistance, int mask, out Ray ray, bool debug = false) =>
        World.CastScreenRay(camera, screenPoint, maxDistance, mask, out ray, debug);

    public static bool TouchesSphere(Vector3 centre, float radius, int mask = LayerTable.ALL, bool debug = false) =>
        World.TouchesSphere(centre, radius, mask, debug);

    public static int OverlapSphere(Vector3 centre, float radius, int mask, List<Collider> results) =>
        World.OverlapSphere(centre, radius, mask, results);
}
