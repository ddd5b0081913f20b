/*
 * Checks what a pointer does to the board: tap, drag, flick, release and the selection's look. A
 * test lays out the same two rows with Place, scripts the pointer in cell coordinates, then
 * compares the selected tile and the text map with what it expects. Drags start a swap that takes
 * several frames, so the tests that check the swapped map run FramesUntilSettled before they read
 * it.
 */
namespace Tavrin.Tests.Board;

/// <summary>Selection and swaps driven by a scripted pointer through the board's camera.</summary>
public class PointerTests : BoardTest
{
    /// <summary>
    /// Top row first, so Text[0, 0] is the A at the bottom left and Text[0, 1] is the E above it.
    /// The two E's side by side are the same-name pair; A, B and G in the base row all differ.
    /// </summary>
    private static readonly string[] rows =
    [
        "E E F J F J",
        "A B G H K H",
    ];

    [Fact]
    public void ATapSelectsTheTileAndTheReleaseDeselectsItAndNothingMoves()
    {
        Place(rows);
        Tile a = Text[0, 0];

        Press(0, 0);
        Assert.Same(a, Board.SelectedTile);
        Assert.True(a.IsSelected);

        Release();
        Assert.Null(Board.SelectedTile);
        Assert.False(a.IsSelected);
        Assert.Equal(rows, Text.Map());
    }

    [Fact]
    public void APressAndReleaseWithinOneFrameLeavesNothingSelected()
    {
        Place(rows);

        Input.PointerPress(Text.Screen(1, 0));
        Input.PointerRelease();
        // Press and release are both queued before this frame runs, so the board meets them
        // together.
        Frames();

        Assert.Null(Board.SelectedTile);
        Assert.False(Text[1, 0].IsSelected);
    }

    [Fact]
    public void ADragIntoANeighbourOfAnotherNameSwapsTheTwo()
    {
        Place(rows);

        Press(0, 0);
        Drag(1, 0);
        Assert.True(Board.IsShifting);
        Release();
        FramesUntilSettled();

        Assert.Equal(["E E F J F J", "B A G H K H"], Text.Map());
        Assert.Null(Board.SelectedTile);
        Assert.False(Text[0, 0].IsSelected);
    }

    [Fact]
    public void APointerHeldStillWhileTheCameraMovesOnSwapsNothing()
    {
        Place(rows);
        Press(0, 0);

        // The camera follows the runner: the board slides under a pointer that the player does not move.
        for (int i = 0; i < 20; i++)
        {
            // Twenty steps of 0.1 move the camera two cells to the right, so the still pointer
            // ends up over G after passing B. A swap must come from the pointer's own movement,
            // not from what lies under it.
            Text.Camera.Transform.Position += new System.Numerics.Vector3(0.1f, 0f, 0f);
            Frames();
        }
        Assert.False(Board.IsShifting);
        Assert.Same(Text[0, 0], Board.SelectedTile);
        Release();

        Assert.Equal(rows, Text.Map());
    }

    [Fact]
    public void ADragIntoANeighbourOfTheSameNameMovesTheSelection()
    {
        Place(rows);

        Press(0, 1);
        Drag(1, 1);

        Assert.False(Board.IsShifting);
        Assert.Same(Text[1, 1], Board.SelectedTile);
        Assert.True(Text[1, 1].IsSelected);
        Assert.False(Text[0, 1].IsSelected);
        Assert.Equal(rows, Text.Map());
    }

    [Fact]
    public void AFlickOverTheNeighbourWithinOneFrameSwapsWithTheNeighbour()
    {
        Place(rows);

        Press(0, 0);
        // From A straight to G, two cells away, in one frame: the path crosses B first.
        Drag(2, 0);
        Assert.True(Board.IsShifting);
        Release();
        FramesUntilSettled();

        // Had the path between the two pointer places been ignored, A would have changed places
        // with G.
        Assert.Equal(["E E F J F J", "B A G H K H"], Text.Map());
    }

    [Fact]
    public void ADragThatGoesOnAfterASwapPicksNothingUntilTheSwapEnds()
    {
        Place(rows);

        Press(0, 0);
        Drag(1, 0);
        Drag(2, 0);
        Drag(3, 0);
        // The pointer goes on to G and H while A and B still travel; a second swap would show in
        // the map.
        FramesUntilSettled();

        Assert.Equal(["E E F J F J", "B A G H K H"], Text.Map());
    }

    [Fact]
    public void AReleaseDuringTheSwapChangesNothingUntilTheSwapEnds()
    {
        Place(rows);
        Tile a = Text[0, 0];

        Press(0, 0);
        Drag(1, 0);
        Release();

        Assert.True(Board.IsShifting);
        Assert.Same(a, Board.SelectedTile);
        Assert.True(a.IsSelected);

        // Pressing again while the tiles travel picks nothing either.
        Press(4, 1);
        Assert.Same(a, Board.SelectedTile);
        Assert.False(Text[4, 1].IsSelected);
        Release();

        // The release that came during the swap takes effect only now: the selection outlives it
        // until the tiles have settled.
        FramesUntilSettled();
        Assert.Null(Board.SelectedTile);
        Assert.False(a.IsSelected);
    }

    [Fact]
    public void TheSelectionShowsOnTheModelAndGoesBackWhenReleased()
    {
        Place(rows);
        Tile a = Text[0, 0];
        Transform model = a.Owner.Transform.FindChild("Model")!;

        Press(0, 0);
        Frames(12);
        // The camera looks along +Z from in front, so a smaller Z is nearer to the viewer.
        Assert.True(model.LocalPosition.Z < -0.1f, "a selected tile comes forward");

        Release();
        Frames(12);
        Assert.Equal(0f, model.LocalPosition.Z, 3);
    }
}
