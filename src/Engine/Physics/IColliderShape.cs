using Jitter2.LinearMath;

namespace Kiln.Physics;

/// <summary>A Jitter2 shape that knows the collider it stands for, so that a tree hit leads straight back to it.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }

    /// <summary>
    /// Set once the shape stands on a static body of its own, which stays static: the tree's pair filter reads it
    /// here instead of on the bodies, whose data lie elsewhere in memory.
    /// </summary>
    bool StandsStill { get; set; }

    /// <summary>
    /// Set the first time the tree's pair filter lets a pair with this shape through, and never cleared: a shape
    /// without it has no pair in the tree, so nothing needs looking up for it when it leaves.
    /// </summary>
    bool Paired { get; set; }

    /// <summary>Sets the box the tree files the shape by; the next bounds update puts back the shape's own.</summary>
    void SetBounds(in JBoundingBox box);
}
