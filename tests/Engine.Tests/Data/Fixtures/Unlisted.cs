namespace Kiln.Tests.Data.Fixtures;

/// <summary>
/// A component that is deliberately left out of the registry; counts every construction on the thread that makes it,
/// so a test that loads on its own thread is not confused by another test class adding one at the same time.
/// </summary>
public sealed class Unlisted : Component
{
    public Unlisted()
    {
        made++;
    }

    [ThreadStatic]
    public static int made;
}
