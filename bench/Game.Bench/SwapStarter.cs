using Kiln;

namespace Tavrin.Bench;

/// <summary>Starts the board's swap in its first per-frame step, then removes itself.</summary>
internal sealed class SwapStarter : Component
{
    [RuntimeOnly]
    public SwapBoard? board;

    protected override void OnFrame()
    {
        if (board is null)
        {
            return;
        }
        board.StartInFrame();
        board = null;
        Owner.Destroy();
    }
}
