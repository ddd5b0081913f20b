namespace Kiln.Tests.Data.Fixtures;

/// <summary>A component that is deliberately left out of the registry; counts every construction.</summary>
public sealed class Unlisted : Component
{
    public Unlisted()
    {
        Interlocked.Increment(ref made);
    }

    public static int made;
}
