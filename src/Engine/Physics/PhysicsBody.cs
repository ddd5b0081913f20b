using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Kiln;

/// <summary>
/// Makes its object a moving body: driven by the physics world (dynamic) or by code (kinematic). The colliders on
/// the same object become its shapes. After each physics step a dynamic body's pose is written to the transform;
/// a transform moved by code is pushed to the body before the next query or step.
/// </summary>
public sealed class PhysicsBody : Component, ITransformWatcher
{
    private bool kinematic;
    private bool gravity = true;
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;

    internal JRigidBody? jbody;
    internal PhysicsWorld? world;
    internal readonly List<Collider> colliders = new();
    internal Vector3 pendingAcceleration;
    internal bool queuedForSync;
    internal Vector3 writtenPosition;
    internal Quaternion writtenRotation;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    /// <summary>A kinematic body moves only where code puts it; it pushes dynamic bodies but nothing pushes it.</summary>
    [Editable("kinematic")]
    public bool IsKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value)
            {
                return;
            }
            kinematic = value;
            ApplyMotion();
        }
    }

    /// <summary>Whether the world's gravity pulls this body.</summary>
    [Editable("gravity")]
    public bool UsesGravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (jbody is not null)
            {
                jbody.AffectedByGravity = value;
            }
        }
    }

    [Editable]
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be a positive number.");
            }
            mass = value;
            RefreshMass();
        }
    }

    /// <summary>How fast the body loses its speed, per second (0: never; a falling body keeps accelerating).</summary>
    [Editable]
    public float Drag
    {
        get => drag;
        set
        {
            drag = Math.Max(0f, value);
            ApplyDamping();
        }
    }

    /// <summary>How fast the body loses its spin, per second.</summary>
    [Editable]
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = Math.Max(0f, value);
            ApplyDamping();
        }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 Velocity
    {
        get => jbody?.Velocity.ToV() ?? velocity;
        set
        {
            velocity = value;
            if (jbody is not null)
            {
                jbody.Velocity = value.ToJ();
                jbody.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => jbody?.AngularVelocity.ToV() ?? angularVelocity;
        set
        {
            angularVelocity = value;
            if (jbody is not null)
            {
                jbody.AngularVelocity = value.ToJ();
                jbody.SetActivationState(true);
            }
        }
    }

    /// <summary>The colliders that make up this body.</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    /// <summary>
    /// Adds an acceleration for the next physics step, whatever the mass (a force that ignores mass). Call it from a
    /// physics-step callback to keep it up; it is used up by that step.
    /// </summary>
    public void AddAcceleration(Vector3 acceleration) => pendingAcceleration += acceleration;

    /// <summary>Adds a force for the next physics step.</summary>
    public void AddForce(Vector3 force) => pendingAcceleration += force / mass;

    /// <summary>Wakes a body the world has put to sleep for lying still.</summary>
    public void WakeUp() => jbody?.SetActivationState(true);

    protected override void OnEnable() => PhysicsWorld.Of(Runtime).AddBody(this);

    protected override void OnDisable() => world?.RemoveBody(this);

    void ITransformWatcher.TransformChanged(Transform transform)
    {
        // While the world writes its poses back, a simulated body moved by an ancestor's write-back keeps the pose
        // the world gave it (it is put back after all are written); only code and kinematic followers push poses.
        if (world is null)
        {
            return;
        }
        if (world.writingBack is null || (kinematic && !ReferenceEquals(world.writingBack, this)))
        {
            world.QueueSync(this);
        }
    }

    internal void Create(PhysicsWorld w)
    {
        world = w;
        JRigidBody body = w.Jitter.CreateRigidBody();
        body.Tag = this;
        writtenPosition = Transform.Position;
        writtenRotation = Transform.Rotation;
        body.Position = writtenPosition.ToJ();
        body.Orientation = writtenRotation.ToJ();
        body.AffectedByGravity = gravity;
        jbody = body;
        ApplyDamping();
        ApplyMotion();
        if (!kinematic)
        {
            body.Velocity = velocity.ToJ();
            body.AngularVelocity = angularVelocity.ToJ();
        }
        Transform.AddWatcher(this);
    }

    internal void Drop()
    {
        if (jbody is null)
        {
            return;
        }
        velocity = jbody.Velocity.ToV();
        angularVelocity = jbody.AngularVelocity.ToV();
        world!.Jitter.Remove(jbody);
        jbody = null;
        Transform.RemoveWatcher(this);
        world = null;
    }

    internal void Attach(Collider c)
    {
        colliders.Add(c);
        jbody!.AddShape(c.shape!, MassInertiaUpdateMode.Preserve);
        RefreshMass();
    }

    internal void Release(Collider c)
    {
        colliders.Remove(c);
        if (jbody is not null)
        {
            jbody.RemoveShape(c.shape!, MassInertiaUpdateMode.Preserve);
            RefreshMass();
        }
    }

    /// <summary>Pushes a pose set by code to the body.</summary>
    internal void Sync()
    {
        queuedForSync = false;
        if (jbody is null)
        {
            return;
        }
        writtenPosition = Transform.Position;
        writtenRotation = Transform.Rotation;
        jbody.Position = writtenPosition.ToJ();
        jbody.Orientation = writtenRotation.ToJ();
        if (!kinematic)
        {
            jbody.SetActivationState(true);
        }
    }

    /// <summary>Writes the pose the world moved the body to onto the transform.</summary>
    internal void WriteBack()
    {
        JRigidBody body = jbody!;
        if (!body.IsActive)
        {
            return;
        }
        Vector3 p = body.Position.ToV();
        Quaternion q = body.Orientation.ToQ();
        if (p == writtenPosition && q == writtenRotation)
        {
            return;
        }
        Transform.SetPositionAndRotation(p, q);
        writtenPosition = p;
        writtenRotation = q;
        // A watcher hears only the first change after its last read: read the placement to hear the next one.
        _ = Transform.Position;
    }

    /// <summary>Puts a simulated body back where the world has it after an ancestor's write-back carried it along.</summary>
    internal void KeepWrittenPose()
    {
        if (jbody is null || kinematic || (Transform.Position == writtenPosition && Transform.Rotation == writtenRotation))
        {
            return;
        }
        Transform.SetPositionAndRotation(writtenPosition, writtenRotation);
        _ = Transform.Position;
    }

    internal void ApplyAcceleration(float step)
    {
        if (pendingAcceleration == Vector3.Zero)
        {
            return;
        }
        if (jbody is not null && !kinematic)
        {
            JVector v = jbody.Velocity;
            jbody.Velocity = v + (pendingAcceleration * step).ToJ();
            jbody.SetActivationState(true);
        }
        pendingAcceleration = Vector3.Zero;
    }

    private void ApplyMotion()
    {
        if (jbody is null)
        {
            return;
        }
        if (kinematic)
        {
            jbody.MotionType = MotionType.Kinematic;
            // A body turned kinematic would otherwise keep drifting with the velocity it had.
            jbody.Velocity = JVector.Zero;
            jbody.AngularVelocity = JVector.Zero;
        }
        else
        {
            jbody.MotionType = MotionType.Dynamic;
            jbody.SetMassInertia(mass);
            jbody.SetActivationState(true);
        }
        jbody.AffectedByGravity = gravity;
    }

    private void ApplyDamping()
    {
        if (jbody is null)
        {
            return;
        }
        // Jitter2 damps per step; turn the per-second rates into the loss over one fixed step.
        float step = Runtime.Time.FixedStep;
        jbody.Damping = (Math.Clamp(1f - MathF.Exp(-drag * step), 0f, 1f), Math.Clamp(1f - MathF.Exp(-angularDrag * step), 0f, 1f));
    }

    private void RefreshMass()
    {
        if (jbody is not null && !kinematic)
        {
            jbody.SetMassInertia(mass);
        }
    }
}
