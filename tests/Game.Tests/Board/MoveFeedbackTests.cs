/*
 * Makes moves on a small text board by pointer or by key and checks what is refused, what wiggles,
 * what clears or falls, and the map that is left. Pointer tests go through Press, Drag and
 * Release; keyboard tests add a BoardCursor, bring it to cell (0, 0) and send keys through Tap.
 * Refused tiles gather in one list that fills only once Watch has subscribed it, so Watch has to
 * come before the moves. The last row of a map is y = 0, so Text[0, 1] on the shared board is the
 * left E.
 */
using System.Numerics;
using Kiln;

namespace Tavrin.Tests.Board;

/// <summary>
/// What a move gives back, and the keyboard's way of making one: scripted pointer drags and key taps on a text
/// board, checked by the board they leave, the events the board raises and what the tiles' models do.
/// </summary>
public class MoveFeedbackTests : BoardTest
{
    private static readonly string[] rows =
    [
        "E E F J F J",
        "A B G H K H",
    ];

    private readonly List<Tile> refused = [];

    /// <summary>
    /// Runs Frames after the tap, so that the board has acted on this key before a test checks it
    /// or sends the next one.
    /// </summary>
    private void Tap(Key key)
    {
        Input.KeyTap(key);
        Frames();
    }

    private void Watch() => Board.OnMoveRefused += refused.Add;

    private static Transform ModelOf(Tile tile) => tile.ModelTransform;

    /// <summary>
    /// The whole turn of the model in degrees, whatever its axis, from the quaternion's W, the
    /// cosine of half the angle. Abs is there because q and -q are the same turn, and Min because a
    /// W rounded to just above 1 would make Acos return NaN.
    /// </summary>
    private static float Tilt(Tile tile) => 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(ModelOf(tile).LocalRotation.W))) * 180f / MathF.PI;

    // ---- the pointer --------------------------------------------------------------------------

    [Fact]
    public void ADragOntoATileOfTheSameKindWigglesThePressedTileAndSwapsNothing()
    {
        Place(rows);
        Watch();
        Tile pressed = Text[0, 1];

        Press(0, 1);
        Drag(1, 1);
        Frames(3);

        Assert.False(Board.IsShifting);
        Assert.Equal([pressed], refused);
        Assert.True(Tilt(pressed) > 3f, $"the pressed tile's model is tilted {Tilt(pressed)} degrees");
        // The pointer is still down here: the wiggle has to die out by itself, without waiting for
        // the release.
        Frames(30);
        Assert.Equal(0f, Tilt(pressed), 3);
        Release();
        Assert.Equal(rows, Text.Map());
    }

    [Fact]
    public void ADragIntoEmptySpaceWigglesOnceAndSwapsNothing()
    {
        string[] gappy = ["A . . .", "B C . D"];
        Place(gappy);
        Watch();

        Press(0, 1);
        // Three drags within one press, to two gaps and then above the top row, must add up to a
        // single refusal.
        Drag(1, 1);
        Drag(2, 1);
        Drag(2, 2);

        Assert.Equal([Text[0, 1]], refused);
        Assert.False(Board.IsShifting);
        Release();
        Assert.Equal(gappy, Text.Map());
    }

    [Fact]
    public void ClearedTilesFlashBeforeTheirLooksGoAndTheBoardTellsWhatClearedAndWhatFell()
    {
        string[] board =
        [
            "C . . . . .",
            "B . . . . .",
            "A B D E F G",
        ];
        Place(board);
        var cleared = new List<string>();
        var fell = new List<string>();
        // Cells are written down while the event is being raised, before later frames can change
        // the tiles.
        Board.OnTilesCleared += tiles => cleared.AddRange(tiles.Select(TextBoard.Where));
        Board.OnTilesFell += tiles => fell.AddRange(tiles.Select(TextBoard.Where));

        Press(0, 0);
        Drag(1, 0);
        Release();
        FramesUntilSettled();

        // A and B change places: the two Bs on the left clear, and C, left hanging, falls away.
        Assert.Equal(["B@0,0", "B@0,1"], cleared.Order());
        Assert.Equal(["C@0,2"], fell);
        Assert.Equal([". . . . . .", ". . . . . .", ". A D E F G"], Text.Map());
        // Two pops for three lost tiles: the cleared Bs flash, the fallen C does not.
        Assert.Equal(2, Runtime.Scene.FindAll<TilePop>().Count);
        // The flash's length in frames at 60 a second, with two more to spare for rounding and
        // removal.
        Frames((int)(TilePop.POP_SECONDS * 60f) + 2);
        Assert.Empty(Runtime.Scene.FindAll<TilePop>());
    }

    // ---- the keyboard -------------------------------------------------------------------------

    private BoardCursor AddCursor()
    {
        SceneObject keys = Runtime.Scene.CreateObject("Keys");
        return keys.Add<BoardCursor>();
    }

    // From wherever the first key brought the cursor, to the bottom-left cell.
    private void CursorHome(BoardCursor cursor)
    {
        Tap(Key.Left);
        Assert.True(cursor.IsShown);
        // Eight steps each way are more than the board's six columns and two rows, so the cursor
        // ends in the corner from any start, provided it stops at the edges.
        for (int i = 0; i < 8; i++)
        {
            Tap(Key.Left);
            Tap(Key.Down);
        }
        Assert.Equal(Vector3.Zero, cursor.Cell);
    }

    /// <summary>
    /// The Key.None row makes the move by pointer; the others make it by key and must end in the
    /// same map.
    /// </summary>
    [Theory]
    [InlineData(Key.None, Key.None)]
    [InlineData(Key.Space, Key.Right)]
    [InlineData(Key.Enter, Key.Right)]
    [InlineData(Key.PadA, Key.PadRight)]
    public void TheKeyboardCursorSwapsTwoTilesAsTheSameDragDoes(Key press, Key right)
    {
        Place(rows);
        if (press == Key.None)
        {
            Press(0, 0);
            Drag(1, 0);
            Release();
        }
        else
        {
            BoardCursor cursor = AddCursor();
            CursorHome(cursor);
            Tap(press);
            Assert.Same(Text[0, 0], Board.SelectedTile);
            Assert.True(Text[0, 0].IsSelected);
            Tap(right);
            Assert.True(Board.IsShifting);
            // The cursor goes along with the pushed tile, from (0, 0) to (1, 0).
            Assert.Equal(new Vector3(1f, 0f, 0f), cursor.Cell);
        }
        FramesUntilSettled();

        Assert.Equal(["E E F J F J", "B A G H K H"], Text.Map());
        Assert.Null(Board.SelectedTile);
    }

    [Fact]
    public void APushTowardsTheSameKindOrOffTheBoardWigglesAndKeepsTheTilePressed()
    {
        Place(rows);
        Watch();
        BoardCursor cursor = AddCursor();
        CursorHome(cursor);
        Tap(Key.Up);
        Tap(Key.Space);
        Tile pressed = Text[0, 1];
        Assert.Same(pressed, Board.SelectedTile);

        // Right meets the other E, and Up leaves the board from its top row. Each push is refused
        // separately, so the same tile is listed twice, unlike the repeated drags of one press.
        Tap(Key.Right);
        Tap(Key.Up);
        Assert.Equal([pressed, pressed], refused);
        Assert.False(Board.IsShifting);
        Assert.Same(pressed, Board.SelectedTile);

        // Two ways to let go without a move: Backspace, or a second Space on the tile that the
        // first one pressed.
        Tap(Key.Backspace);
        Assert.Null(Board.SelectedTile);
        Tap(Key.Space);
        Tap(Key.Space);
        Assert.Null(Board.SelectedTile);
        Assert.Equal(rows, Text.Map());
    }
}
