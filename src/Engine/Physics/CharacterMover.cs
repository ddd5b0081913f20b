using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kiln;

/// <summary>
/// An upright capsule that code moves with <see cref="Move"/>: it slides along solid colliders, stops at walls,
/// lands on floors, climbs steps up to <see cref="StepHeight"/> and keeps <see cref="SkinWidth"/> away from what it
/// touches. It is a collider itself (rays see it; it counts as a body for trigger contacts), and its contacts are
/// looked for after every move. The capsule stays upright whatever the object's rotation.
/// </summary>
public sealed class CharacterMover : CapsuleShapedCollider
{
    private const int SLIDES = 3;
    private const int PUSH_OUTS = 4;

    private float skinWidth = 0.02f;
    private float stepHeight = 0.3f;

    private readonly List<Collider> solids = new();
    private float measuredRadius;
    private float measuredHalfLength;

    /// <summary>The gap the capsule keeps from what it touches; contacts reach this far beyond the capsule.</summary>
    [Editable]
    public float SkinWidth
    {
        get => skinWidth;
        set => skinWidth = value;
    }

    /// <summary>The highest ledge the character walks up onto without a jump.</summary>
    [Editable]
    public float StepHeight
    {
        get => stepHeight;
        set => stepHeight = value;
    }

    /// <summary>Whether the last move ended on something below the capsule (floor, a tile, the edge of a step).</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>The last move's displacement over the frame time.</summary>
    public Vector3 Velocity { get; private set; }

    internal override bool JoinsBody => false;

    internal override MotionType OwnMotion => MotionType.Kinematic;

    internal override bool Upright => true;

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units, usually velocity times frame time): up for a jump or a step,
    /// then sideways sliding along walls, then down onto floor. Triggers never block; trigger contacts that began are
    /// told before this returns. Does nothing while the mover is off.
    /// </summary>
    public MoveFlags Move(Vector3 motion)
    {
        if (world is null || !InWorld || !float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
        {
            return MoveFlags.None;
        }
        PhysicsWorld w = world;
        w.Flush();
        Vector3 offset = Vector3.Transform(Centre * Transform.WorldScale, Transform.Rotation);
        Vector3 start = Transform.Position;
        Vector3 c = start + offset;
        float skin = MathF.Max(skinWidth, PhysicsWorld.MIN_EXTENT);
        MoveFlags flags;

        PushOut(ref c, skin);

        float jump = MathF.Max(motion.Y, 0f);
        Vector3 horizontal = new(motion.X, 0f, motion.Z);
        bool grounded;
        if (IsGrounded && stepHeight > 0f && horizontal.LengthSquared() > 1e-12f)
        {
            // Walking on floor: try the move lifted by a step's height, so that low ledges pass under the capsule.
            // Landing on something that rises more than a step above the feet (the rounded capsule can rest on the
            // edge of a higher ledge) means the way is blocked: walk on the level instead.
            Vector3 lifted = c;
            MoveFlags liftedFlags = Pass(w, ref lifted, jump, stepHeight, horizontal, motion.Y, skin, out grounded, out float support);
            float feet = c.Y - measuredHalfLength - measuredRadius;
            if (!grounded || support <= feet + jump + stepHeight + skin)
            {
                c = lifted;
                flags = liftedFlags;
            }
            else
            {
                flags = Pass(w, ref c, jump, 0f, horizontal, motion.Y, skin, out grounded, out _);
            }
        }
        else
        {
            flags = Pass(w, ref c, jump, 0f, horizontal, motion.Y, skin, out grounded, out _);
        }

        Transform.Position = c - offset;
        IsGrounded = grounded;
        float dt = Time.FrameTime;
        Velocity = dt > 0f ? (c - offset - start) / dt : Vector3.Zero;
        w.FindContactsOf(Owner);
        return flags;
    }

    /// <summary>
    /// One try at a move: up by the jump and <paramref name="step"/>, sideways with slides, then down.
    /// <paramref name="support"/> is the height of the point the capsule came down on.
    /// </summary>
    private MoveFlags Pass(PhysicsWorld w, ref Vector3 c, float jump, float step, Vector3 horizontal, float vertical, float skin,
        out bool grounded, out float support)
    {
        MoveFlags flags = MoveFlags.None;
        float rise = jump + step;
        float raised = rise;
        if (rise > 0f && Sweep(w, c, new Vector3(0f, 1f, 0f), rise, skin, out float free, out _))
        {
            raised = free;
            if (free < jump)
            {
                flags |= MoveFlags.Above;
            }
        }
        c.Y += raised;
        float lift = MathF.Max(raised - jump, 0f);

        flags |= Slide(w, ref c, horizontal, skin);

        // Down: back off the step, then the fall; anything met within a little more than that is ground.
        float drop = lift + MathF.Max(-vertical, 0f);
        grounded = false;
        support = float.NegativeInfinity;
        if (w.SweepCapsule(Owner, measuredRadius, measuredHalfLength, c, new Vector3(0f, -1f, 0f), drop + 3f * skin, out float lambda, out _, out Vector3 contact))
        {
            float below = Math.Clamp(lambda - skin, 0f, drop + 2f * skin);
            c.Y -= MathF.Min(below, drop);
            support = contact.Y;
            flags |= MoveFlags.Below;
            grounded = true;
        }
        else
        {
            c.Y -= drop;
        }
        return flags;
    }

    private MoveFlags Slide(PhysicsWorld w, ref Vector3 c, Vector3 horizontal, float skin)
    {
        MoveFlags flags = MoveFlags.None;
        Vector3 intent = horizontal;
        for (int i = 0; i < SLIDES && horizontal.LengthSquared() > 1e-12f; i++)
        {
            float length = horizontal.Length();
            Vector3 dir = horizontal / length;
            if (!Sweep(w, c, dir, length, skin, out float free, out Vector3 normal))
            {
                c += horizontal;
                break;
            }
            flags |= MoveFlags.Sides;
            // Walls are met sideways only: sliding on the flattened normal keeps the walk level, so the tilted
            // normals at seams and edges cannot push the character up, down or aside.
            Vector3 flat = new(normal.X, 0f, normal.Z);
            if (flat.LengthSquared() < 1e-8f)
            {
                c += dir * free;
                break;
            }
            flat = Vector3.Normalize(flat);
            // Up to the wall, then back off the skin across it: met aslant, the gap stays the skin.
            float touch = MathF.Min(free + skin, length);
            c += dir * touch;
            if (Vector3.Dot(dir, flat) < 0f)
            {
                c += flat * skin;
            }
            Vector3 rest = dir * (length - touch);
            rest -= Vector3.Dot(rest, flat) * flat;
            if (Vector3.Dot(rest, intent) <= 0f)
            {
                break;
            }
            horizontal = rest;
        }
        return flags;
    }

    /// <summary>How far the capsule can go along <paramref name="dir"/> (up to <paramref name="distance"/>) keeping its skin.</summary>
    private bool Sweep(PhysicsWorld w, Vector3 c, Vector3 dir, float distance, float skin, out float free, out Vector3 normal)
    {
        if (!w.SweepCapsule(Owner, measuredRadius, measuredHalfLength, c, dir, distance + skin, out float lambda, out normal))
        {
            free = distance;
            return false;
        }
        free = Math.Clamp(lambda - skin, 0f, distance);
        return true;
    }

    /// <summary>Pushes the capsule out of solid colliders it has sunk into (or nearly touches), so that sweeps start clear.</summary>
    private void PushOut(ref Vector3 c, float skin)
    {
        SupportPrimitives.Capsule capsule = SupportPrimitives.CreateCapsule(measuredRadius, measuredHalfLength);
        JQuaternion upright = JQuaternion.Identity;
        for (int i = 0; i < PUSH_OUTS; i++)
        {
            solids.Clear();
            world!.SolidCandidates(Owner, CapsuleBox(c, measuredRadius + skin), solids);
            bool pushed = false;
            foreach (Collider other in solids)
            {
                RigidBodyShape shape = other.shape!;
                Jitter2.Dynamics.RigidBody body = other.BodyOf();
                JQuaternion orientation = body.Orientation;
                JVector position = body.Position;
                JVector at = c.ToJ();
                NarrowPhase.Collision(in capsule, in shape, in upright, in orientation, in at, in position,
                    out _, out _, out JVector normal, out float penetration);
                if (penetration > -0.5f * skin && normal.LengthSquared() > 0f)
                {
                    // The normal points from the capsule into the other shape.
                    c -= normal.ToV() * (penetration + skin);
                    pushed = true;
                }
            }
            if (!pushed)
            {
                break;
            }
        }
        solids.Clear();
    }

    private JBoundingBox CapsuleBox(Vector3 c, float r)
    {
        var extent = new Vector3(r, r + measuredHalfLength, r);
        return new JBoundingBox((c - extent).ToJ(), (c + extent).ToJ());
    }

    /// <summary>The box in which trigger contacts are looked for: the capsule grown by the skin.</summary>
    internal JBoundingBox ContactBox() => CapsuleBox(ownBody!.Position.ToV(), measuredRadius + MathF.Max(skinWidth, PhysicsWorld.MIN_EXTENT));

    /// <summary>Whether the capsule grown by the skin overlaps <paramref name="shape"/> of a body at the given pose.</summary>
    internal bool ContactOverlaps(RigidBodyShape shape, in JQuaternion orientation, in JVector position)
    {
        SupportPrimitives.Capsule grown = SupportPrimitives.CreateCapsule(measuredRadius + MathF.Max(skinWidth, PhysicsWorld.MIN_EXTENT), measuredHalfLength);
        JQuaternion upright = JQuaternion.Identity;
        JVector at = ownBody!.Position;
        return NarrowPhase.Overlap(in grown, in shape, in upright, in orientation, in at, in position);
    }

    internal override RigidBodyShape BuildShape(Vector3 scale)
    {
        Measure(scale, out measuredRadius, out measuredHalfLength);
        return measuredHalfLength > PhysicsWorld.MIN_EXTENT
            ? new ColliderCapsuleShape(this, measuredRadius, 2f * measuredHalfLength)
            : new ColliderSphereShape(this, measuredRadius);
    }

    internal override void Placement(Vector3 scale, out Vector3 offset, out Quaternion turn)
    {
        offset = Centre * scale;
        turn = Quaternion.Identity;
    }

    private void Measure(Vector3 scale, out float r, out float halfLength) =>
        Measure(MathF.Abs(scale.Y), MaxAbs(scale.X, scale.Z), out r, out halfLength);

    internal override void DrawWire(DebugDrawing debug, Rgba colour)
    {
        Vector3 scale = Transform.WorldScale;
        Measure(scale, out float r, out float half);
        Vector3 c = Transform.Position + Vector3.Transform(Centre * scale, Transform.Rotation);
        DrawCapsule(debug, c, new Vector3(0f, half, 0f), r, colour);
    }
}
