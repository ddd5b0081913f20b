namespace Kiln.Physics;

/// <summary>A Jitter2 shape that knows the collider it stands for, so that a tree hit leads straight back to it.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}
