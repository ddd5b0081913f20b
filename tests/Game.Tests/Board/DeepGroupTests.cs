namespace Tavrin.Tests.Board;

/// <summary>A linked group of 100,000 tiles in one chain: every walk must finish without running out of stack.</summary>
public class DeepGroupTests
{
    private const int LENGTH = 100_000;

    /// <summary>A long upper row that holds on to the base row by one tile at its far left end.</summary>
    private static GridNet Chain() => GridNet.Parse(
        string.Join(' ', Enumerable.Repeat("A", LENGTH)),
        "B" + string.Concat(Enumerable.Repeat(" .", LENGTH - 1)));

    [Fact]
    public void WalksOverAChainOfAHundredThousandTilesFinish()
    {
        GridNet net = Chain();
        net.Logging = false;
        GridCell far = net[LENGTH - 1, 1]!;

        Assert.Same(net[0, 0], TileWalks.Root(net, far));
        Assert.Equal(LENGTH, TileWalks.CountAllLinked(net, far));
        Assert.Equal(LENGTH - 1, TileWalks.FindAllMatches(net, far, new TileList<GridCell> { far }).Count);

        TileWalks.RemoveAllLinked(net, far);
        Assert.Equal(LENGTH + 1, net.Removed.Count);
        // Depth first: the far end is entered first and asks for its own removal last.
        Assert.Same(far, net.Removed[^1]);
        Assert.Same(net[0, 0], net.Removed[0]);
    }
}
