using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using Kiln.Core;
using Kiln.Mathematics;

namespace Kiln.Physics;

/// <summary>
/// Base of the shapes that physics queries and contacts see. A collider follows its object's transform: on an
/// object with a <see cref="PhysicsBody"/> its shape is part of that body, otherwise it gets a static body of its
/// own. It is in the physics world from its enable step to its disable step, so a collider whose object was
/// destroyed keeps answering queries and keeps its contacts until the end of that frame.
/// </summary>
public abstract class Collider : Component, ITransformWatcher
{
    /// <summary>A trigger reports contacts but never blocks movement.</summary>
    public bool isTrigger;

    internal PhysicsWorld? world;
    internal JRigidBody? ownBody;
    internal PhysicsBody? host;
    internal RigidBodyShape? shape;
    internal bool queuedForSync;
    internal bool shapeStale;
    internal bool scansContacts;
    internal int id;

    // Where the world's grid keeps this collider: in cells (its first entry, the others chained from it), or at a
    // place in its loose list (-1: not there).
    internal bool filed;
    internal CellSpan cells;
    internal int gridEntry = -1;
    internal int looseSlot = -1;
    private Vector3 builtScale;
    private Component? standsFor;

    /// <summary>
    /// The component this collider answers for, set by the code that gave the object the collider (a board tile
    /// sets itself), so that what a query hit leads straight to it (<see cref="RayHit.StandsFor"/>). Not a value of
    /// files or copies.
    /// </summary>
    public Component? StandsFor
    {
        get => standsFor;
        set
        {
            standsFor = value;
            world?.grid.Refiled(this);
        }
    }

    /// <summary><see cref="StandsFor"/> while it is a living component of this collider's own object, else null.</summary>
    internal Component? StandsForHere => standsFor is { IsAlive: true } s && s.BelongsTo(Owner) ? s : null;

    /// <summary><see cref="StandsFor"/> when it is a component of this collider's own object, living or not, else null.</summary>
    internal Component? StandsForOwn => standsFor is { } s && s.BelongsTo(Owner) ? s : null;

    /// <summary>The moving body this collider is part of, if any.</summary>
    public PhysicsBody? AttachedBody => host;

    /// <summary>The world-space box around the collider as it stands now; a point at the object when it is not in the world.</summary>
    public virtual AxisBox Bounds
    {
        get
        {
            if (shape is null || world is null)
            {
                Vector3 p = Transform.Position;
                return new AxisBox(p, p);
            }
            world.Flush();
            JRigidBody body = BodyOf();
            shape.CalculateBoundingBox(body.Orientation, body.Position, out JBoundingBox box);
            return new AxisBox(box.Min.ToV(), box.Max.ToV());
        }
    }

    /// <summary>False for shapes that live only in the plane and that no 3D query or contact sees.</summary>
    internal virtual bool InSpace => true;

    /// <summary>Whether a moving body on the same object takes this collider's shape into its own.</summary>
    internal virtual bool JoinsBody => true;

    /// <summary>How its own body moves when the collider stands alone.</summary>
    internal virtual MotionType OwnMotion => MotionType.Static;

    /// <summary>Keeps its own body upright whatever the object's rotation (a character's capsule).</summary>
    internal virtual bool Upright => false;

    internal bool InWorld => shape is not null;

    /// <summary>Makes the shape, centred on its own origin, for the object's world scale.</summary>
    internal abstract RigidBodyShape BuildShape(Vector3 scale);

    /// <summary>The largest size of a shape's side; the world's tree of shapes refuses one far larger.</summary>
    internal const float MAX_EXTENT = 1e6f;

    private bool oversizeSaid;

    /// <summary>
    /// A size the physics world can hold: at least <see cref="PhysicsWorld.MIN_EXTENT"/>, so that a zero scale
    /// makes no degenerate shape, and at most <see cref="MAX_EXTENT"/>. A larger one (a slip in a level file) is
    /// held at the limit, and that is said once.
    /// </summary>
    internal float Held(float extent)
    {
        if (extent <= MAX_EXTENT)
        {
            return MathF.Max(extent, PhysicsWorld.MIN_EXTENT);
        }
        if (!oversizeSaid)
        {
            oversizeSaid = true;
            Runtime.Logger.Error($"{this}: a size of {extent} is more than the physics world holds; it is held at {MAX_EXTENT}.", this);
        }
        return MAX_EXTENT;
    }

    /// <summary>
    /// Where the shape sits on its object: <paramref name="offset"/> is its centre in the object's axes, already
    /// scaled; <paramref name="turn"/> its rotation relative to the object.
    /// </summary>
    internal abstract void Placement(Vector3 scale, out Vector3 offset, out Quaternion turn);

    /// <summary>Records the collider's wire shape for the debug overlay.</summary>
    internal abstract void DrawWire(DebugDrawing debug, Rgba colour);

    internal JRigidBody BodyOf() => host?.jbody ?? ownBody!;

    /// <summary>Call after a change to the shape's size or placement; the world rebuilds it before the next query.</summary>
    protected void ShapeChanged()
    {
        shapeStale = true;
        world?.QueueSync(this);
    }

    protected override void OnEnable()
    {
        if (InSpace)
        {
            PhysicsWorld.Of(Runtime).Add(this);
        }
    }

    protected override void OnDisable() => world?.Remove(this);

    protected override void OnDebugDraw() => DrawWire(Runtime.Debug, isTrigger ? PhysicsWorld.triggerColour : PhysicsWorld.solidColour);

    void ITransformWatcher.TransformChanged(Transform transform) => world?.QueueSync(this);

    // The grid keeps the layer beside the collider's entries, so that a ray need not read the object.
    internal override void LayerChanged() => world?.grid.Refiled(this);

    /// <summary>Puts the shape into the world: into the object's moving body when there is one, else into a body of its own.</summary>
    internal void Enter(PhysicsWorld w)
    {
        world = w;
        PhysicsBody? body = JoinsBody ? Owner.Get<PhysicsBody>() : null;
        if (body is not null && body.jbody is not null)
        {
            AttachTo(body);
        }
        else
        {
            CreateOwnBody();
        }
        Transform.AddWatcher(this);
    }

    /// <summary>Takes the shape out of the world.</summary>
    internal void Leave()
    {
        Detach();
        Transform.RemoveWatcher(this);
        world = null;
    }

    internal void CreateOwnBody()
    {
        Vector3 scale = Transform.WorldScale;
        Vector3 position = Transform.Position;
        Quaternion rotation = Transform.Rotation;
        RigidBodyShape made = BuildShape(scale);
        Placement(scale, out Vector3 offset, out Quaternion turn);
        JRigidBody body = world!.Jitter.CreateRigidBody();
        body.Tag = this;
        // Pose and motion type before the shape: a shape added at the origin and then moved leaves a worse tree.
        body.Position = (position + Vector3.Transform(offset, rotation)).ToJ();
        body.Orientation = (Upright ? Quaternion.Identity : rotation * turn).ToJ();
        body.MotionType = OwnMotion;
        body.AffectedByGravity = false;
        if (made is IColliderShape still)
        {
            still.StandsStill = OwnMotion == MotionType.Static;
        }
        body.AddShape(made, MassInertiaUpdateMode.Preserve);
        if (OwnMotion == MotionType.Static)
        {
            // Jitter2 makes every body awake, and a static one falls asleep only in the world's second step, when
            // its memory has long gone cold: a board of tiles would pay for that all at once a frame or two after
            // it appears. Asleep from the start it is where that step would have left it.
            world.Jitter.ForceSleepIsland(body.Island);
        }
        ownBody = body;
        shape = made;
        builtScale = scale;
        world.grid.Enter(this);
    }

    internal void AttachTo(PhysicsBody body)
    {
        Vector3 scale = Transform.WorldScale;
        RigidBodyShape plain = BuildShape(scale);
        Placement(scale, out Vector3 offset, out Quaternion turn);
        shape = offset.LengthSquared() < 1e-12f && turn.IsIdentity
            ? plain
            : new ColliderOffsetShape(this, plain, offset.ToJ(), JMatrix.CreateFromQuaternion(turn.ToJ()));
        host = body;
        builtScale = scale;
        body.Attach(this);
        world!.grid.Enter(this);
    }

    internal void Detach()
    {
        if (shape is not null)
        {
            world!.grid.Leave(this);
        }
        if (host is not null)
        {
            host.Release(this);
            host = null;
        }
        if (ownBody is not null)
        {
            world!.RemoveOwnBody(ownBody);
            ownBody = null;
        }
        shape = null;
    }

    /// <summary>Brings the world's copy up to date with the transform and the collider's own values.</summary>
    internal void Sync()
    {
        queuedForSync = false;
        if (shape is null)
        {
            return;
        }
        Vector3 scale = Transform.WorldScale;
        if (shapeStale || scale != builtScale)
        {
            shapeStale = false;
            PhysicsBody? body = host;
            Detach();
            if (body is not null)
            {
                AttachTo(body);
            }
            else
            {
                CreateOwnBody();
            }
            return;
        }
        if (ownBody is not null)
        {
            Quaternion rotation = Transform.Rotation;
            Placement(scale, out Vector3 offset, out Quaternion turn);
            JVector position = (Transform.Position + Vector3.Transform(offset, rotation)).ToJ();
            if (!world!.MoveStill(this, ownBody, position, rotation * turn))
            {
                ownBody.Position = position;
                if (!Upright)
                {
                    ownBody.Orientation = (rotation * turn).ToJ();
                }
            }
            world.grid.Moved(this);
        }
    }

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
