using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Kiln;

/// <summary>
/// A ball joint between this object's <see cref="PhysicsBody"/> and another body (or the world when
/// <see cref="connectedBody"/> is empty), with a swing cone and a twist range about <see cref="axis"/>: the joint of
/// a ragdoll's limb. The joint is made where the two bodies stand when both are in the world.
/// </summary>
public sealed class LimbJoint : Component
{
    /// <summary>The body this limb hangs on; empty joins it to the world.</summary>
    public PhysicsBody? connectedBody;

    /// <summary>The joint's pivot in this object's local space.</summary>
    public Vector3 anchor;

    /// <summary>The twist axis in this object's local space; the swing cone opens around it.</summary>
    public Vector3 axis = Vector3.UnitX;

    /// <summary>The largest angle in degrees the limb may swing away from the axis.</summary>
    public float swingLimit = 45f;

    /// <summary>Twist range in degrees about the axis.</summary>
    public float twistMin = -20f;

    public float twistMax = 45f;

    internal PhysicsWorld? world;
    internal BallSocket? socket;
    internal ConeLimit? cone;
    internal TwistAngle? twist;
    internal JRigidBody? first;
    internal JRigidBody? second;

    /// <summary>True while the joint holds two bodies together in the world.</summary>
    public bool IsConnected => socket is not null;

    protected override void OnEnable() => PhysicsWorld.Of(Runtime).AddJoint(this);

    protected override void OnDisable() => world?.RemoveJoint(this);

    /// <summary>Makes the constraints when both bodies are in the world; false while one is missing.</summary>
    internal bool TryConnect()
    {
        PhysicsBody? own = Owner.Get<PhysicsBody>();
        if (own?.jbody is null || world is null)
        {
            return false;
        }
        JRigidBody other;
        if (connectedBody is null)
        {
            other = world.Jitter.NullBody;
        }
        else if (connectedBody.jbody is null)
        {
            return false;
        }
        else
        {
            other = connectedBody.jbody;
        }
        world.Flush();
        Vector3 pivot = Transform.PointToWorld(anchor);
        Vector3 worldAxis = Direction(Transform.DirectionToWorld(Direction(axis)));
        first = own.jbody;
        second = other;
        socket = world.Jitter.CreateConstraint<BallSocket>(first, second);
        socket.Initialize(pivot.ToJ());
        cone = world.Jitter.CreateConstraint<ConeLimit>(first, second);
        cone.Initialize(worldAxis.ToJ(), AngularLimit.FromDegree(0f, Math.Clamp(swingLimit, 0f, 180f)));
        twist = world.Jitter.CreateConstraint<TwistAngle>(first, second);
        twist.Initialize(worldAxis.ToJ(), worldAxis.ToJ(), AngularLimit.FromDegree(MathF.Min(twistMin, twistMax), MathF.Max(twistMin, twistMax)));
        return true;
    }

    // A unit direction from any axis a file may give: scaled down first, so that a huge one still normalises
    // (squaring it would overflow); an empty or broken one means the x axis.
    private static Vector3 Direction(Vector3 v)
    {
        float largest = MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
        return largest > 0f && float.IsFinite(largest) ? Vector3.Normalize(v / largest) : Vector3.UnitX;
    }

    /// <summary>Removes the constraints, unless the world already did so with one of the bodies.</summary>
    internal void Disconnect(bool removedWithBody)
    {
        if (socket is null)
        {
            return;
        }
        if (!removedWithBody && world is not null)
        {
            world.Jitter.Remove(socket);
            world.Jitter.Remove(cone!);
            world.Jitter.Remove(twist!);
        }
        socket = null;
        cone = null;
        twist = null;
        first = null;
        second = null;
    }

    /// <summary>How far apart the joint's two pivots have drifted, in world units; zero when not connected.</summary>
    public float Separation
    {
        get
        {
            // Both anchors read in world space, each carried by its own body.
            return socket is null ? 0f : Vector3.Distance(socket.Anchor1.ToV(), socket.Anchor2.ToV());
        }
    }
}
