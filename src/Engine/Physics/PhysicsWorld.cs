using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kiln.Core;
using Kiln.Data;
using Kiln.Drawing;
using Kiln.Mathematics;

namespace Kiln.Physics;

/// <summary>
/// The physics world of one runtime, over a Jitter2 world. It is made on first use (the first collider, body or
/// query) and steps with the runtime's fixed physics steps. This file holds the world's making and its step; the
/// other parts are in files by phase: PhysicsWorld.Queries, PhysicsWorld.Membership (what is in the world and keeping
/// it up with the transforms) and PhysicsWorld.Contacts.
/// <para>Queries (a component reaches them through <c>Runtime.Physics</c>, see <see cref="RuntimePhysics"/>):</para>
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
/// least one belongs to an object with a <see cref="PhysicsBody"/> or a <see cref="CharacterMover"/>, every enabled
/// component on both objects that takes them (<see cref="ITriggerContact"/>) is told of the other collider, once per
/// begin. Contacts are looked for after every physics step and after every character move.</para>
/// </summary>
public sealed partial class PhysicsWorld : IRuntimeSystem, IGroundProbe, INarrowPhaseFilter, IDisposable
{
    /// <summary>Smallest size of a shape's side, so that a zero scale does not make a degenerate shape.</summary>
    internal const float MIN_EXTENT = 1e-4f;

    internal static readonly Rgba solidColour = new(0.2f, 0.9f, 0.3f, 1f);
    internal static readonly Rgba triggerColour = new(0.9f, 0.8f, 0.2f, 1f);

    private readonly Runtime runtime;
    private readonly SlotList<PhysicsBody> bodies = new();
    private readonly List<IDynamicTreeProxy> candidates = new();

    /// <summary>The colliders again, filed by cell for the short rays.</summary>
    internal readonly ColliderGrid grid = new();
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
        // Static tiles touching each other would otherwise make pairs that cost time every step for nothing. While
        // a shape leaves, the tree asks this of it and each neighbour to find the pairs to drop: a leaving shape
        // that never had one needs no neighbour looked at (each would be one more object fetched from memory).
        Jitter.DynamicTree.Filter = (a, b) => (!leavingTree || WasPaired(a)) && Pairs(a, b);
        rayPre = proxy => proxy is IColliderShape s && Accepts(s.Collider);
        rayPost = static result => result.Lambda > 0f;
        spherePre = proxy => proxy is IColliderShape s && Accepts(s.Collider);
        sweepPre = proxy => proxy is IColliderShape s && s.Collider.InWorld && !s.Collider.isTrigger && !IsPartOf(s.Collider, sweeper);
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

    /// <summary>
    /// Whether short rays may be answered from the grid of still colliders (the default) instead of the tree. Both
    /// give the same answers; the grid gives them sooner. Off, every ray asks the tree (for comparing the two).
    /// </summary>
    public bool ShortRayGrid { get; set; } = true;

    /// <summary>Rays the grid has answered so far, for measurements (those asked from other threads once counted).</summary>
    public long GridAnswers => gridAnswers + Interlocked.Read(ref stillAnswers);

    private long gridAnswers;
    private long stillAnswers;

    /// <summary>The number of colliders in the world (2D circles are never in it).</summary>
    public int ColliderCount { get; private set; }

    // Set while shapes leave the tree (and only then may the filter say no for a shape that never had a pair).
    private bool leavingTree;

    // Whether the tree keeps the pair of a and b. Both shapes are marked as having had a pair when it does.
    private static bool Pairs(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (BothStandStill(a, b) || !World.DefaultDynamicTreeFilter(a, b) || BothStatic(a, b))
        {
            return false;
        }
        MarkPaired(a);
        MarkPaired(b);
        return true;
    }

    private static void MarkPaired(IDynamicTreeProxy p)
    {
        if (p is IColliderShape s)
        {
            s.Paired = true;
        }
    }

    // Shapes of other kinds than ours carry no mark: they count as paired.
    private static bool WasPaired(IDynamicTreeProxy p) =>
        p is ColliderBoxShape box ? box.Paired : p is not IColliderShape { Paired: false };

    // Pairs the solver never sees: two static shapes, and any pair with a trigger in it (triggers only tell contacts).
    private static bool BothStatic(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        a is RigidBodyShape sa && b is RigidBodyShape sb
        && sa.RigidBody.MotionType == MotionType.Static && sb.RigidBody.MotionType == MotionType.Static;

    // The same answer as BothStatic for the shapes known to stand still, without reading their bodies.
    private static bool BothStandStill(IDynamicTreeProxy a, IDynamicTreeProxy b) => StandsStill(a) && StandsStill(b);

    // Boxes first: a tile is one, and the test of a sealed class is cheaper than that of an interface. The tree asks
    // this of every pair it finds touching, and of a leaving shape with each of its neighbours.
    private static bool StandsStill(IDynamicTreeProxy p) =>
        p is ColliderBoxShape box ? box.StandsStill : p is IColliderShape { StandsStill: true };

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration) =>
        !IsTriggerShape(shapeA) && !IsTriggerShape(shapeB);

    private static bool IsTriggerShape(RigidBodyShape shape) => shape is IColliderShape s && s.Collider.isTrigger;

    // ---- the step ------------------------------------------------------------------------------

    void IRuntimeSystem.PhysicsStep(float step) => Step(step);

    /// <summary>One fixed step: poses pushed, accelerations applied, the world stepped, poses written back, contacts found.</summary>
    internal void Step(float step)
    {
        // A destruction pass cut short by an error leaves its bodies held: they go before anything is simulated.
        LetLeavingGo();
        Flush();
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].ApplyAcceleration(step);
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
