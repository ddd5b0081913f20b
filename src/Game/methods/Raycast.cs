using System.Numerics;
using Kiln;

namespace Tavrin.Methods;

/// <summary>Single, batched and fanned ray casts.</summary>
public static class Raycast
{
    private static readonly Rgba debugRed = new(1f, 0f, 0f, 1f);

    /// <summary>The hit of the main camera's ray through the current pointer position.</summary>
    public static RayHit Mouse(float maxDis, int layerMask, bool debug = false) => PhysicsX.MouseHit(layerMask, maxDis, debug).Hit;

    public static RayHit Cast(Vector3 origin, Vector3 direction, int layerMask, float maxDis = 25f, bool debug = false) =>
        PhysicsX.Cast(origin, direction, layerMask, maxDis, debug, debugRed);

    /// <summary>One cast per origin, in order; misses stay in the result as empty records.</summary>
    public static RayHit[] Casts(Vector3[] origins, Vector3 direction, int layerMask, float maxDis = 25f, bool debug = false)
    {
        var hits = new RayHit[origins.Length];
        for (int i = 0; i < origins.Length; i++)
        {
            hits[i] = Cast(origins[i], direction, layerMask, maxDis, debug);
        }
        return hits;
    }

    /// <summary>
    /// A fan of <paramref name="length"/> rays of length <paramref name="radius"/> from <paramref name="ori"/>. The
    /// angles only steer the X of each direction, from −0.5 upwards; Y and Z come from <paramref name="dir"/>.
    /// Only the hits are returned, in ray order.
    /// </summary>
    public static RayHit[] Shoot(Vector3 ori, Vector3 dir, float radius, float sAng, float eAng, int length, int layerMask)
    {
        var hits = new List<RayHit>();
        if (length < 1)
        {
            return hits.ToArray();
        }
        float Range() => (MathF.Abs(eAng) + MathF.Abs(sAng)) / length;
        float step = Range();
        float angle = sAng;
        for (int i = 0; i < length; i++)
        {
            float t = sAng == eAng ? 0f : Math.Clamp((angle - sAng) / (eAng - sAng), 0f, 1f);
            RayHit hit = Cast(ori, new Vector3(t - 0.5f, dir.Y, dir.Z), layerMask, radius, debug: true);
            if (hit.Collider is not null)
            {
                hits.Add(hit);
            }
            angle += step;
        }
        return hits.ToArray();
    }
}
