using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using Kiln.Core;
using Kiln.Data;
using Kiln.Drawing;
using Kiln.Mathematics;

namespace Kiln.Physics;

// The world's queries: rays, balls and the character sweeps. Each pushes what moved to the world first and
// allocates nothing.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Jitter2's ray limit is exclusive; reaching this much further (relative to the distance, a few float steps)
    /// makes a surface at the limit count without letting one measurably beyond it in.
    /// </summary>
    private const float RAY_SLACK = 1e-6f;

    private const float DEBUG_RAY_LIMIT = 1000f;

    private static readonly Rgba rayColour = new(1f, 0f, 0f, 1f);

    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private readonly DynamicTree.FindNearestFilterPre spherePre;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private int queryMask;
    private bool queryTriggers;
    private SceneObject? sweeper;

    // ---- queries -------------------------------------------------------------------------------

    /// <summary>
    /// The nearest collider on <paramref name="mask"/> that the ray from <paramref name="origin"/> along
    /// <paramref name="direction"/> meets within <paramref name="maxDistance"/> (a surface at exactly that distance
    /// counts). A collider containing the origin is passed over. With <paramref name="debug"/> the ray is recorded
    /// for the debug overlay at its full length.
    /// </summary>
    /// <summary>Answers drawing's look down (a contact shadow's): the nearest surface below that is not part of <paramref name="self"/>.</summary>
    public bool ProbeDown(Vector3 from, float reach, int mask, Transform self, out Vector3 point, out Vector3 normal, out float distance)
    {
        RayHit hit = CastRay(from, new Vector3(0f, -1f, 0f), reach, mask);
        bool met = hit.Collider is not null && !hit.Collider.Transform.IsChildOf(self);
        point = met ? hit.Point : default;
        normal = met ? hit.Normal : default;
        distance = met ? hit.Distance : 0f;
        return met;
    }

    public RayHit CastRay(Vector3 origin, Vector3 direction, float maxDistance, int mask = LayerTable.ALL, bool debug = false) =>
        CastRay(origin, direction, maxDistance, mask, debug, rayColour);

    public RayHit CastRay(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool debug, Rgba colour)
    {
        Cast(origin, direction, maxDistance, mask, out RayHit hit, out Vector3 unit);
        if (debug)
        {
            runtime.Debug.Ray(origin, unit * MathF.Min(maxDistance, DEBUG_RAY_LIMIT), colour);
        }
        return hit;
    }

    public RayHit CastRay(Ray ray, float maxDistance, int mask = LayerTable.ALL, bool debug = false) =>
        CastRay(ray.Origin, ray.Direction, maxDistance, mask, debug, rayColour);

    /// <summary>Casts the ray of <paramref name="camera"/> through a screen point (pixels, origin bottom-left).</summary>
    public RayHit CastScreenRay(Camera camera, Vector2 screenPoint, float maxDistance, int mask, out Ray ray, bool debug = false)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ray = camera.ScreenRay(screenPoint);
        return CastRay(ray.Origin, ray.Direction, maxDistance, mask, debug, rayColour);
    }

    /// <summary>Whether any collider on <paramref name="mask"/> overlaps the ball at <paramref name="centre"/>.</summary>
    public bool TouchesSphere(Vector3 centre, float radius, int mask = LayerTable.ALL, bool debug = false)
    {
        Flush();
        if (debug)
        {
            runtime.Debug.WireSphere(centre, radius, rayColour);
        }
        if (!IsFinite(centre) || !float.IsFinite(radius))
        {
            return false;
        }
        queryMask = mask;
        queryTriggers = HitTriggers;
        JVector c = centre.ToJ();
        return Jitter.DynamicTree.FindNearestSphere(MathF.Max(radius, MIN_EXTENT), in c, 0f, spherePre, null,
            out _, out _, out _, out _, out _);
    }

    /// <summary>Adds every collider on <paramref name="mask"/> that overlaps the ball to <paramref name="results"/>; returns how many.</summary>
    public int OverlapSphere(Vector3 centre, float radius, int mask, List<Collider> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        Flush();
        if (!IsFinite(centre) || !float.IsFinite(radius))
        {
            return 0;
        }
        float r = MathF.Max(radius, MIN_EXTENT);
        queryMask = mask;
        queryTriggers = HitTriggers;
        var box = new JBoundingBox((centre - new Vector3(r)).ToJ(), (centre + new Vector3(r)).ToJ());
        candidates.Clear();
        Jitter.DynamicTree.Query(candidates, in box);
        SupportPrimitives.Sphere ball = SupportPrimitives.CreateSphere(r);
        JQuaternion identity = JQuaternion.Identity;
        JVector c = centre.ToJ();
        int count = 0;
        foreach (IDynamicTreeProxy proxy in candidates)
        {
            if (proxy is not IColliderShape s || !Accepts(s.Collider))
            {
                continue;
            }
            RigidBodyShape shape = (RigidBodyShape)proxy;
            JRigidBody body = shape.RigidBody;
            JQuaternion orientation = body.Orientation;
            JVector position = body.Position;
            if (NarrowPhase.Overlap(in ball, in shape, in identity, in orientation, in c, in position))
            {
                results.Add(s.Collider);
                count++;
            }
        }
        candidates.Clear();
        return count;
    }

    /// <summary>
    /// Rays from one origin, one along each of <paramref name="directions"/> as far as the matching entry of
    /// <paramref name="maxDistances"/>, each answered into <paramref name="hits"/> exactly as a cast of that ray alone
    /// answers it. The world is brought up to date once, and the grid looks at the cells around the origin once for up
    /// to four rays, reading each collider there once for all the rays that cross its cell. Nothing is recorded for the
    /// overlay: <see cref="RecordRay"/> draws a ray as a cast with debug on does.
    /// </summary>
    public void CastRays(Vector3 origin, ReadOnlySpan<Vector3> directions, ReadOnlySpan<float> maxDistances, int mask, Span<RayHit> hits)
    {
        if (maxDistances.Length != directions.Length || hits.Length < directions.Length)
        {
            throw new ArgumentException("Every ray needs a distance and room for its hit.");
        }
        Flush();
        queryMask = mask;
        queryTriggers = HitTriggers;
        for (int first = 0; first < directions.Length; first += 4)
        {
            int count = Math.Min(4, directions.Length - first);
            CastAround(origin, directions.Slice(first, count), maxDistances.Slice(first, count), hits.Slice(first, count));
        }
    }

    /// <summary>Records for the overlay the ray that <see cref="CastRay(Vector3, Vector3, float, int, bool)"/> with debug on records.</summary>
    public void RecordRay(Vector3 origin, Vector3 direction, float maxDistance)
    {
        if (runtime.Debug.Recording)
        {
            Aim(origin, direction, maxDistance, out Vector3 unit);
            runtime.Debug.Ray(origin, unit * MathF.Min(maxDistance, DEBUG_RAY_LIMIT), rayColour);
        }
    }

    // Up to four rays, the query's mask and triggers already set.
    private void CastAround(Vector3 origin, ReadOnlySpan<Vector3> directions, ReadOnlySpan<float> maxDistances, Span<RayHit> hits)
    {
        // Stack allocations make the runtime optimise this method fully at once: measured, that beats its tuned tier.
        Span<Vector3> units = stackalloc Vector3[4];
        Span<JVector> along = stackalloc JVector[4];
        Span<float> reaches = stackalloc float[4];
        Span<int> rayOf = stackalloc int[4];
        int rays = AimAll(origin, directions, maxDistances, hits, units, along, reaches, rayOf);
        if (rays == 0)
        {
            return;
        }
        JVector from = origin.ToJ();
        ColliderGrid.Hits found = default;
        int answered = ShortRayGrid ? grid.TryCastAround(from, along[..rays], reaches[..rays], Filter, found) : 0;
        for (int k = 0; k < rays; k++)
        {
            if ((answered & (1 << k)) != 0)
            {
                gridAnswers++;
                Found(origin, units, rayOf[k], found[k], hits);
                continue;
            }
            Collider? met = Jitter.DynamicTree.RayCast(from, along[k], reaches[k], rayPre, rayPost, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
                && proxy is IColliderShape s ? s.Collider : null;
            Found(origin, units, rayOf[k], new ColliderGrid.GridHit(met, met?.StandsForHere, normal, lambda), hits);
        }
    }

    /// <summary>
    /// Brings the world up to date so that <see cref="TryCastRaysStill"/> may be asked from other threads until anything
    /// in it changes again; gives back a mark for <see cref="StoodStill"/>. While they ask, the world's own thread may
    /// ask its queries, but must change nothing: no object moves, joins or leaves, no collider or layer changes.
    /// </summary>
    public long HoldStill()
    {
        Flush();
        return grid.Version;
    }

    /// <summary>Whether nothing a ray may meet has changed since <see cref="HoldStill"/> gave <paramref name="mark"/>.</summary>
    public bool StoodStill(long mark) => grid.Version == mark && dirtyBodies.Count == 0 && dirtyColliders.Count == 0;

    /// <summary>
    /// Up to four short rays from one origin, answered as <see cref="CastRays"/> answers them, but from the grid of still
    /// colliders alone, reading the world and writing nothing of it: any thread may ask while the world is held still
    /// (<see cref="HoldStill"/>), each with a <paramref name="cursor"/> of its own. False, with the hits meaningless,
    /// when a ray needs the tree (the world's own thread must then ask it). Nothing is drawn for the overlay.
    /// </summary>
    public bool TryCastRaysStill(Vector3 origin, ReadOnlySpan<Vector3> directions, ReadOnlySpan<float> maxDistances, int mask,
        Span<RayHit> hits, ref StillCursor cursor)
    {
        if (maxDistances.Length != directions.Length || hits.Length < directions.Length || directions.Length > 4)
        {
            throw new ArgumentException("Up to four rays, each with a distance and room for its hit.");
        }
        Span<Vector3> units = stackalloc Vector3[4];
        Span<JVector> along = stackalloc JVector[4];
        Span<float> reaches = stackalloc float[4];
        Span<int> rayOf = stackalloc int[4];
        int rays = AimAll(origin, directions, maxDistances, hits, units, along, reaches, rayOf);
        if (rays == 0)
        {
            return true;
        }
        if (!ShortRayGrid)
        {
            return false;
        }
        JVector from = origin.ToJ();
        ColliderGrid.Hits found = default;
        int answered = grid.TryCastAround(from, along[..rays], reaches[..rays], new RayFilter(mask, HitTriggers), found, ref cursor.grid, askAhead: false);
        if (answered != (1 << rays) - 1)
        {
            return false;
        }
        cursor.answers += rays;
        for (int k = 0; k < rays; k++)
        {
            Found(origin, units, rayOf[k], found[k], hits);
        }
        return true;
    }

    /// <summary>How many places the grid of still colliders has for its entries (see <see cref="FiledStandsFor"/>).</summary>
    public int FiledPlaces => grid.Places;

    /// <summary>
    /// What the collider filed in grid place <paramref name="place"/> stands for on its own object, living or not (null:
    /// nothing, or an empty place); a collider filed in several cells is in several places. Any thread may ask while the
    /// world is held still.
    /// </summary>
    public Component? FiledStandsFor(int place) => grid.StandsFor(place);

    /// <summary>Counts the rays the looks through <paramref name="cursor"/> answered among <see cref="GridAnswers"/>; its thread tells once it is done.</summary>
    public void CountStill(ref StillCursor cursor)
    {
        Interlocked.Add(ref stillAnswers, cursor.answers);
        cursor.answers = 0;
    }

    // The rays of a look that can meet anything: their unit directions, reaches and places among those asked. Every hit is cleared.
    private static int AimAll(Vector3 origin, ReadOnlySpan<Vector3> directions, ReadOnlySpan<float> maxDistances, Span<RayHit> hits,
        Span<Vector3> units, Span<JVector> along, Span<float> reaches, Span<int> rayOf)
    {
        int rays = 0;
        for (int i = 0; i < directions.Length; i++)
        {
            hits[i] = default;
            if (!Aim(origin, directions[i], maxDistances[i], out units[i]))
            {
                continue;
            }
            along[rays] = units[i].ToJ();
            reaches[rays] = Reach(maxDistances[i]);
            rayOf[rays++] = i;
        }
        return rays;
    }

    // The hit of ray i of a look, from what met it (nothing: the hit stays cleared).
    private static void Found(Vector3 origin, ReadOnlySpan<Vector3> units, int i, in ColliderGrid.GridHit met, Span<RayHit> hits)
    {
        if (met.Collider is not null)
        {
            hits[i] = new RayHit(origin + units[i] * met.Lambda, met.Normal.ToV(), met.Lambda, met.Collider) { StandsFor = met.StandsFor };
        }
    }

    // The unit direction of a ray that can meet anything; zero when the ray is not one.
    private static bool Aim(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 unit)
    {
        unit = Vector3.Zero;
        float lengthSquared = direction.LengthSquared();
        if (!(maxDistance > 0f) || !(lengthSquared > 0f) || !float.IsFinite(lengthSquared) || !IsFinite(origin))
        {
            return false;
        }
        unit = direction / MathF.Sqrt(lengthSquared);
        return true;
    }

    private static float Reach(float maxDistance) => maxDistance + RAY_SLACK * MathF.Max(1f, maxDistance);

    private bool Cast(Vector3 origin, Vector3 direction, float maxDistance, int mask, out RayHit hit, out Vector3 unit)
    {
        hit = default;
        Flush();
        if (!Aim(origin, direction, maxDistance, out unit))
        {
            return false;
        }
        queryMask = mask;
        queryTriggers = HitTriggers;
        float reach = Reach(maxDistance);
        JVector from = origin.ToJ();
        JVector along = unit.ToJ();
        bool met;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (ShortRayGrid && grid.TryCast(from, along, reach, Filter, out met, out proxy, out normal, out lambda))
        {
            gridAnswers++;
        }
        else
        {
            met = Jitter.DynamicTree.RayCast(from, along, reach, rayPre, rayPost, out proxy, out normal, out lambda);
        }
        if (!met || proxy is not IColliderShape s)
        {
            return false;
        }
        hit = new RayHit(origin + unit * lambda, normal.ToV(), lambda, s.Collider) { StandsFor = s.Collider.StandsForHere };
        return true;
    }

    internal bool Accepts(Collider c) => Filter.Accepts(c);

    // What the query being asked lets through.
    private RayFilter Filter => new(queryMask, queryTriggers);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);


    // ---- character sweeps ----------------------------------------------------------------------

    /// <summary>
    /// Sweeps an upright capsule centred at <paramref name="centre"/> along the unit <paramref name="direction"/>
    /// against the solid colliders of every object but <paramref name="self"/>.
    /// </summary>
    internal bool SweepCapsule(SceneObject self, float radius, float halfLength, Vector3 centre, Vector3 direction, float distance,
        out float lambda, out Vector3 surfaceNormal) =>
        SweepCapsule(self, radius, halfLength, centre, direction, distance, out lambda, out surfaceNormal, out _);

    /// <summary>As above; <paramref name="contact"/> is where the capsule first touches the obstacle.</summary>
    internal bool SweepCapsule(SceneObject self, float radius, float halfLength, Vector3 centre, Vector3 direction, float distance,
        out float lambda, out Vector3 surfaceNormal, out Vector3 contact)
    {
        sweeper = self;
        JQuaternion upright = JQuaternion.Identity;
        JVector position = centre.ToJ();
        JVector dir = direction.ToJ();
        bool hit = Jitter.DynamicTree.SweepCastCapsule(radius, halfLength, in upright, in position, in dir, distance, sweepPre, null,
            out _, out _, out JVector onObstacle, out JVector towardsObstacle, out lambda);
        sweeper = null;
        contact = onObstacle.ToV();
        surfaceNormal = hit ? -towardsObstacle.ToV() : Vector3.Zero;
        if (surfaceNormal.LengthSquared() > 0f)
        {
            surfaceNormal = Vector3.Normalize(surfaceNormal);
        }
        return hit;
    }

    /// <summary>Solid colliders of other objects whose bounds meet <paramref name="box"/>, into <paramref name="into"/>.</summary>
    internal void SolidCandidates(SceneObject self, in JBoundingBox box, List<Collider> into)
    {
        candidates.Clear();
        Jitter.DynamicTree.Query(candidates, in box);
        foreach (IDynamicTreeProxy proxy in candidates)
        {
            if (proxy is IColliderShape s && s.Collider.InWorld && !s.Collider.isTrigger && !IsPartOf(s.Collider, self))
            {
                into.Add(s.Collider);
            }
        }
        candidates.Clear();
    }

    /// <summary>Whether <paramref name="c"/> sits on <paramref name="self"/> or one of its descendants: a character's own parts never stop it.</summary>
    private static bool IsPartOf(Collider c, SceneObject? self)
    {
        if (self is null)
        {
            return false;
        }
        for (Transform? t = c.Owner.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.Owner, self))
            {
                return true;
            }
        }
        return false;
    }

}
