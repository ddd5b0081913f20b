namespace Tavrin;

/// <summary>A tile that carries a number of its own for the walks' sets, so none of them needs an identity hash.</summary>
internal interface IKeyedTile
{
    int TileKey { get; }
}

/// <summary>
/// How the walks' sets tell tiles apart: by reference, hashed by the tile's own number where it has one. An
/// object's first identity hash is dear, and a walk over a fresh board of a hundred thousand tiles asks for each.
/// </summary>
internal static class TileIdentity<T> where T : class
{
    public static IEqualityComparer<T> Comparer { get; } =
        typeof(IKeyedTile).IsAssignableFrom(typeof(T)) ? new Keyed() : ReferenceEqualityComparer.Instance;

    private sealed class Keyed : IEqualityComparer<T>
    {
        public bool Equals(T? x, T? y) => ReferenceEquals(x, y);

        public int GetHashCode(T obj) => ((IKeyedTile)obj).TileKey;
    }
}
