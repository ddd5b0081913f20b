namespace Kiln.Physics;

/// <summary>Two colliders in contact; equal whichever way round they are named.</summary>
internal readonly struct ContactPair : IEquatable<ContactPair>
{
    public ContactPair(Collider first, Collider second)
    {
        First = first;
        Second = second;
        key = first.id < second.id ? ((long)first.id << 32) | (uint)second.id : ((long)second.id << 32) | (uint)first.id;
    }

    private readonly long key;

    /// <summary>The side that found the contact; its object is told first.</summary>
    public Collider First { get; }

    public Collider Second { get; }

    public bool Equals(ContactPair other) => key == other.key;

    public override bool Equals(object? obj) => obj is ContactPair other && Equals(other);

    public override int GetHashCode() => key.GetHashCode();
}
