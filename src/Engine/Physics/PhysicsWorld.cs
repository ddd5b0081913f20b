using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Kiln;

/// <summary>
/// The physics world of one runtime, over a Jitter2 world. It is made on first use (the first collider, body or
/// query) and steps with the runtime's fixed physics steps.
/// <para>Queries (a component reaches them through its <see cref="Component.Physics"/>):</para>
/// <list type="bullet">
/// <item><see cref="CastRay(Vector3, Vector3, float, int, bool)"/>: the nearest hit within the distance (inclusive) on a
/// layer mask; a collider that contains the ray's origin is never reported, the next one along the ray is. A miss is
/// the empty <see cref="RayHit"/>. <see cref="HitTriggers"/> says whether triggers are hit (default yes).</item>
/// <item><see cref="CastScreenRay"/>: the same along a camera's ray through a screen point.</item>
/// <item><see cref="TouchesSphere"/> and <see cref="OverlapSphere"/>: colliders on a mask that overlap a ball.</item>
/// <item><see cref="Layers"/>: layer names, indices and masks.</item>
/// </list>
/// Every query sees the colliders where their transforms are at that moment: a transform moved since the last
/// query is pushed to the world first (only what changed, told by transform watchers). Queries allocate nothing.
/// <para>Trigger contacts: when an overlap begins between two colliders of which at least one is a trigger and at
/// least one belongs to an object with a <see cref="PhysicsBody"/> or a <see cref="CharacterMover"/>, every component
/// on both objects gets its trigger-contact step with the other collider, once per begin. Contacts are looked for
/// after every physics step and after every character move.</para>
/// </summary>
public sealed class PhysicsWorld : IRuntimeSystem, INarrowPhaseFilter, IDisposable
{
    /// <summary>Smallest size of a shape's side, so that a zero scale does not make a degenerate shape.</summary>
    internal const float MIN_EXTENT = 1e-4f;

    /// <summary>
    /// Jitter2's ray limit is exclusive; reaching this much further (relative to the distance, a few float steps)
    /// makes a surface at the limit count without letting one measurably beyond it in.
    /// </summary>
    private const float RAY_SLACK = 1e-6f;

    private const float DEBUG_RAY_LIMIT = 1000f;

    internal static readonly Rgba solidColour = new(0.2f, 0.9f, 0.3f, 1f);
    internal static readonly Rgba triggerColour = new(0.9f, 0.8f, 0.2f, 1f);
    private static readonly Rgba rayColour = new(1f, 0f, 0f, 1f);

    private readonly Runtime runtime;
    private readonly List<Collider> dirtyColliders = new();
    private readonly List<PhysicsBody> dirtyBodies = new();
    private readonly List<PhysicsBody> bodies = new();
    private readonly List<Collider> scanners = new();
    private readonly List<LimbJoint> joints = new();
    private readonly List<LimbJoint> pendingJoints = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly List<ContactPair> stalePairs = new();
    private readonly Stack<List<ContactPair>> pairLists = new();
    private readonly Stack<List<Component>> componentLists = new();
    private HashSet<ContactPair> contacts = new();
    private HashSet<ContactPair> found = new();
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private readonly DynamicTree.FindNearestFilterPre spherePre;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private int queryMask;
    private bool queryTriggers;
    private SceneObject? sweeper;
    private bool flushing;
    private int nextId;
    private bool disposed;

    /// <summary>The body whose pose is being written to its transform; its own watcher ignores that change.</summary>
    internal PhysicsBody? writingBack;

    private PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        Layers = LayerTable.ForAssets(runtime.Resources.AssetsRoot);
        Jitter = new World();
        Jitter.Gravity = new JVector(0f, -9.81f, 0f);
        Jitter.NarrowPhaseFilter = this;
        // Two substeps halve how far ragdoll joints open in an impact, for little cost.
        Jitter.SubstepCount = 2;
        // Static tiles touching each other would otherwise make pairs that cost time every step for nothing.
        Jitter.DynamicTree.Filter = static (a, b) => World.DefaultDynamicTreeFilter(a, b) && !BothStatic(a, b);
        rayPre = proxy => proxy is IColliderShape s && Accepts(s.Collider);
        rayPost = static result => result.Lambda > 0f;
        spherePre = proxy => proxy is IColliderShape s && Accepts(s.Collider);
        sweepPre = proxy => proxy is IColliderShape s && !s.Collider.isTrigger && !IsPartOf(s.Collider, sweeper);
    }

    /// <summary>The physics world of <paramref name="runtime"/>, made on first use.</summary>
    public static PhysicsWorld Of(Runtime runtime)
    {
        PhysicsWorld? world = runtime.GetSystem<PhysicsWorld>();
        if (world is null)
        {
            world = new PhysicsWorld(runtime);
            runtime.AddSystem(world);
        }
        return world;
    }

    /// <summary>The Jitter2 world underneath, for measurements and for what this layer does not wrap.</summary>
    public World Jitter { get; }

    public LayerTable Layers { get; }

    /// <summary>Whether ray casts and sphere checks see trigger colliders.</summary>
    public bool HitTriggers { get; set; } = true;

    public Vector3 Gravity
    {
        get => Jitter.Gravity.ToV();
        set => Jitter.Gravity = value.ToJ();
    }

    /// <summary>The number of colliders in the world (2D circles are never in it).</summary>
    public int ColliderCount { get; private set; }

    // ---- queries -------------------------------------------------------------------------------

    /// <summary>
    /// The nearest collider on <paramref name="mask"/> that the ray from <paramref name="origin"/> along
    /// <paramref name="direction"/> meets within <paramref name="maxDistance"/> (a surface at exactly that distance
    /// counts). A collider containing the origin is passed over. With <paramref name="debug"/> the ray is recorded
    /// for the debug overlay at its full length.
    /// </summary>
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

    private bool Cast(Vector3 origin, Vector3 direction, float maxDistance, int mask, out RayHit hit, out Vector3 unit)
    {
        hit = default;
        unit = Vector3.Zero;
        Flush();
        float lengthSquared = direction.LengthSquared();
        if (!(maxDistance > 0f) || !(lengthSquared > 0f) || !float.IsFinite(lengthSquared) || !IsFinite(origin))
        {
            return false;
        }
        unit = direction / MathF.Sqrt(lengthSquared);
        queryMask = mask;
        queryTriggers = HitTriggers;
        float reach = maxDistance + RAY_SLACK * MathF.Max(1f, maxDistance);
        if (!Jitter.DynamicTree.RayCast(origin.ToJ(), unit.ToJ(), reach, rayPre, rayPost, out IDynamicTreeProxy? proxy,
                out JVector normal, out float lambda) || proxy is not IColliderShape s)
        {
            return false;
        }
        hit = new RayHit(origin + unit * lambda, normal.ToV(), lambda, s.Collider);
        return true;
    }

    private bool Accepts(Collider c) => ((queryMask >> c.Owner.Layer) & 1) != 0 && (queryTriggers || !c.isTrigger);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool BothStatic(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        a is RigidBodyShape sa && b is RigidBodyShape sb
        && sa.RigidBody.MotionType == MotionType.Static && sb.RigidBody.MotionType == MotionType.Static;

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration) =>
        !IsTriggerShape(shapeA) && !IsTriggerShape(shapeB);

    private static bool IsTriggerShape(RigidBodyShape shape) => shape is IColliderShape s && s.Collider.isTrigger;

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
            if (proxy is IColliderShape s && !s.Collider.isTrigger && !IsPartOf(s.Collider, self))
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

    // ---- membership ----------------------------------------------------------------------------

    internal void Add(Collider c)
    {
        if (c.InWorld)
        {
            return;
        }
        c.id = ++nextId;
        c.Enter(this);
        ColliderCount++;
        if (c is CharacterMover)
        {
            RefreshScanners(c.Owner);
        }
        else
        {
            RefreshScanner(c);
        }
    }

    internal void Remove(Collider c)
    {
        if (!c.InWorld)
        {
            c.world = null;
            return;
        }
        SetScanner(c, false);
        DropContacts(c);
        SceneObject owner = c.Owner;
        c.Leave();
        ColliderCount--;
        if (c is CharacterMover)
        {
            RefreshScanners(owner);
        }
    }

    internal void AddBody(PhysicsBody b)
    {
        if (b.jbody is not null)
        {
            return;
        }
        b.Create(this);
        b.slot = bodies.Count;
        bodies.Add(b);
        foreach (Component part in b.Owner.Components)
        {
            if (part is Collider c && c.world == this && c.InWorld && c.host is null && c.JoinsBody)
            {
                c.Detach();
                c.AttachTo(b);
                RefreshScanner(c);
            }
        }
        ConnectPendingJoints();
    }

    internal void RemoveBody(PhysicsBody b)
    {
        if (b.jbody is null)
        {
            return;
        }
        foreach (LimbJoint j in joints)
        {
            if (j.IsConnected && (j.first == b.jbody || j.second == b.jbody))
            {
                // The world takes a body's constraints with it.
                j.Disconnect(removedWithBody: true);
                pendingJoints.Add(j);
            }
        }
        foreach (Collider c in b.colliders.ToArray())
        {
            // A collider that stays on without its body stands still in the world from now on.
            c.Detach();
            c.CreateOwnBody();
            RefreshScanner(c);
        }
        b.Drop();
        int last = bodies.Count - 1;
        PhysicsBody moved = bodies[last];
        bodies[b.slot] = moved;
        moved.slot = b.slot;
        bodies.RemoveAt(last);
        b.slot = -1;
    }

    internal void AddJoint(LimbJoint j)
    {
        j.world = this;
        joints.Add(j);
        if (!j.TryConnect())
        {
            pendingJoints.Add(j);
        }
    }

    internal void RemoveJoint(LimbJoint j)
    {
        j.Disconnect(removedWithBody: false);
        joints.Remove(j);
        pendingJoints.Remove(j);
        j.world = null;
    }

    private void ConnectPendingJoints()
    {
        for (int i = pendingJoints.Count - 1; i >= 0; i--)
        {
            if (pendingJoints[i].TryConnect())
            {
                pendingJoints.RemoveAt(i);
            }
        }
    }

    private void RefreshScanners(SceneObject owner)
    {
        foreach (Component part in owner.Components)
        {
            if (part is Collider c && c.world == this && c.InWorld)
            {
                RefreshScanner(c);
            }
        }
    }

    /// <summary>A collider looks for its own contacts when its object has a moving body or a character mover.</summary>
    private void RefreshScanner(Collider c) =>
        SetScanner(c, c.InWorld && (c.host is not null || c is CharacterMover || c.Owner.Get<CharacterMover>() is { InWorld: true }));

    private void SetScanner(Collider c, bool scans)
    {
        if (scans == c.scansContacts)
        {
            return;
        }
        c.scansContacts = scans;
        if (scans)
        {
            c.scannerSlot = scanners.Count;
            scanners.Add(c);
            return;
        }
        int last = scanners.Count - 1;
        Collider moved = scanners[last];
        scanners[c.scannerSlot] = moved;
        moved.scannerSlot = c.scannerSlot;
        scanners.RemoveAt(last);
        c.scannerSlot = -1;
    }

    // ---- keeping up with transforms ------------------------------------------------------------

    internal void QueueSync(Collider c)
    {
        if (!c.queuedForSync)
        {
            c.queuedForSync = true;
            dirtyColliders.Add(c);
        }
    }

    internal void QueueSync(PhysicsBody b)
    {
        if (!b.queuedForSync)
        {
            b.queuedForSync = true;
            dirtyBodies.Add(b);
        }
    }

    /// <summary>Pushes every pose and shape that changed since the last push to the Jitter2 world.</summary>
    public void Flush()
    {
        if (flushing || (dirtyBodies.Count == 0 && dirtyColliders.Count == 0))
        {
            return;
        }
        flushing = true;
        try
        {
            for (int i = 0; i < dirtyBodies.Count; i++)
            {
                dirtyBodies[i].Sync();
            }
            dirtyBodies.Clear();
            for (int i = 0; i < dirtyColliders.Count; i++)
            {
                dirtyColliders[i].Sync();
            }
            dirtyColliders.Clear();
        }
        finally
        {
            flushing = false;
        }
    }

    // ---- the step ------------------------------------------------------------------------------

    void IRuntimeSystem.PhysicsStep(float step) => Step(step);

    /// <summary>One fixed step: poses pushed, accelerations applied, the world stepped, poses written back, contacts found.</summary>
    internal void Step(float step)
    {
        Flush();
        foreach (PhysicsBody b in bodies)
        {
            b.ApplyAcceleration(step);
        }
        Jitter.Step(step, multiThread: false);
        WriteBackPoses();
        Flush();
        FindAllContacts();
    }

    private void WriteBackPoses()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            PhysicsBody b = bodies[i];
            if (b.jbody!.MotionType == MotionType.Static)
            {
                continue;
            }
            writingBack = b;
            b.WriteBack();
        }
        // A simulated body under another moving body was carried by its ancestor's write-back: put it back.
        for (int i = 0; i < bodies.Count; i++)
        {
            PhysicsBody b = bodies[i];
            if (b.jbody!.MotionType == MotionType.Dynamic && b.Transform.Parent is not null)
            {
                writingBack = b;
                b.KeepWrittenPose();
            }
        }
        writingBack = null;
    }

    // ---- trigger contacts ----------------------------------------------------------------------

    private void FindAllContacts()
    {
        found.Clear();
        for (int i = 0; i < scanners.Count; i++)
        {
            Scan(scanners[i], found);
        }
        List<ContactPair> begins = RentPairs();
        foreach (ContactPair p in found)
        {
            if (!contacts.Contains(p))
            {
                begins.Add(p);
            }
        }
        (contacts, found) = (found, contacts);
        found.Clear();
        Tell(begins);
        ReturnPairs(begins);
    }

    /// <summary>Looks for the contacts of the colliders on a character's object after it moved.</summary>
    internal void FindContactsOf(SceneObject owner)
    {
        Flush();
        found.Clear();
        IReadOnlyList<Component> parts = owner.Components;
        for (int i = 0; i < parts.Count; i++)
        {
            if (parts[i] is Collider { scansContacts: true } c)
            {
                Scan(c, found);
            }
        }
        stalePairs.Clear();
        foreach (ContactPair p in contacts)
        {
            if ((ReferenceEquals(p.First.Owner, owner) || ReferenceEquals(p.Second.Owner, owner)) && !found.Contains(p))
            {
                stalePairs.Add(p);
            }
        }
        foreach (ContactPair p in stalePairs)
        {
            contacts.Remove(p);
        }
        stalePairs.Clear();
        List<ContactPair> begins = RentPairs();
        foreach (ContactPair p in found)
        {
            if (contacts.Add(p))
            {
                begins.Add(p);
            }
        }
        found.Clear();
        Tell(begins);
        ReturnPairs(begins);
    }

    private void Scan(Collider x, HashSet<ContactPair> into)
    {
        JRigidBody bx = x.BodyOf();
        RigidBodyShape sx = x.shape!;
        JBoundingBox box;
        var mover = x as CharacterMover;
        if (mover is not null)
        {
            box = mover.ContactBox();
        }
        else
        {
            sx.CalculateBoundingBox(bx.Orientation, bx.Position, out box);
        }
        candidates.Clear();
        Jitter.DynamicTree.Query(candidates, in box);
        JQuaternion ox = bx.Orientation;
        JVector px = bx.Position;
        foreach (IDynamicTreeProxy proxy in candidates)
        {
            if (proxy is not IColliderShape s)
            {
                continue;
            }
            Collider other = s.Collider;
            if (ReferenceEquals(other, x) || ReferenceEquals(other.Owner, x.Owner) || (!x.isTrigger && !other.isTrigger))
            {
                continue;
            }
            RigidBodyShape so = (RigidBodyShape)proxy;
            JRigidBody bo = so.RigidBody;
            JQuaternion oo = bo.Orientation;
            JVector po = bo.Position;
            bool touching = mover is not null
                ? mover.ContactOverlaps(so, in oo, in po)
                : NarrowPhase.Overlap(in sx, in so, in ox, in oo, in px, in po);
            if (touching)
            {
                into.Add(new ContactPair(x, other));
            }
        }
        candidates.Clear();
    }

    private void DropContacts(Collider c)
    {
        stalePairs.Clear();
        foreach (ContactPair p in contacts)
        {
            if (ReferenceEquals(p.First, c) || ReferenceEquals(p.Second, c))
            {
                stalePairs.Add(p);
            }
        }
        foreach (ContactPair p in stalePairs)
        {
            contacts.Remove(p);
        }
        stalePairs.Clear();
    }

    private void Tell(List<ContactPair> begins)
    {
        foreach (ContactPair p in begins)
        {
            if (p.First.InWorld && p.Second.InWorld)
            {
                TellObject(p.First.Owner, p.Second);
            }
            if (p.First.InWorld && p.Second.InWorld)
            {
                TellObject(p.Second.Owner, p.First);
            }
        }
    }

    private void TellObject(SceneObject target, Collider other)
    {
        List<Component> parts = componentLists.Count > 0 ? componentLists.Pop() : new List<Component>();
        parts.AddRange(target.Components);
        foreach (Component c in parts)
        {
            if (!c.IsOn)
            {
                continue;
            }
            if (!runtime.CatchErrors)
            {
                c.RunTriggerContact(other);
                continue;
            }
            try
            {
                c.RunTriggerContact(other);
            }
            catch (Exception e)
            {
                runtime.Logger.Error($"{c} failed: {e}", c);
            }
        }
        parts.Clear();
        componentLists.Push(parts);
    }

    private List<ContactPair> RentPairs() => pairLists.Count > 0 ? pairLists.Pop() : new List<ContactPair>();

    private void ReturnPairs(List<ContactPair> list)
    {
        list.Clear();
        pairLists.Push(list);
    }

    /// <summary>True while the two colliders overlap as far as trigger contacts go (a begin was told and no end seen).</summary>
    public bool AreTouching(Collider? a, Collider? b) => a is { InWorld: true } && b is { InWorld: true } && contacts.Contains(new ContactPair(a, b));

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        Jitter.Dispose();
    }
}
