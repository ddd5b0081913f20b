using Kiln;

namespace Tavrin.Tests.Board;

/// <summary>
/// A board of a hundred thousand real tiles hanging from the base row by one pair: the swap that clears the pair
/// must take the whole chain with it, every tile once, however the follow-up saves its walks.
/// </summary>
public class HangingChainTests : BoardTest
{
    private const int LENGTH = 100_000;

    [Fact]
    public void AChainOfAHundredThousandTilesHangingOnAClearedPairFallsWhole()
    {
        // The base pair A B under B A: swapping the base pair makes two pairs, and nothing else touches the base.
        string chain = "B A" + string.Concat(Enumerable.Range(2, LENGTH - 2).Select(x => x % 2 == 0 ? " C" : " D"));
        Place(chain, "A B");
        int placed = Runtime.Scene.FindAll<Tile>().Count;

        StartSwap(Text[0, 0], Text[1, 0]);
        FramesUntilSettled();
        Frames(2);

        Assert.Equal(LENGTH + 2, placed);
        Assert.Empty(Runtime.Scene.FindAll<Tile>());
        Assert.Equal(placed, Text.Gone.Count);
        Assert.Equal(placed, Text.Gone.Distinct().Count());
        // The two pairs go in the swap's own frame, before anything of the chain.
        Assert.Equal(["A@1,0", "A@1,1", "B@0,0", "B@0,1"], Text.Gone.Take(4).Order());
    }
}
