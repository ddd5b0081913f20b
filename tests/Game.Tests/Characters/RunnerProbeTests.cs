/*
 * Checks the probes that decide whether the runner can walk on or must jump, and how high. Each
 * test loads a text map without starting the run, steps a frame so the runner is grounded, and
 * then calls the probes itself. CanIMove looks at the column ahead; CanIJump collects free levels,
 * picks the lowest with room for the body and stores the result in jumpHeight. Recorded debug
 * lines, told apart by colour, show which rays were cast.
 */
using System.Numerics;
using Kiln;

namespace Tavrin.Tests.Characters;

/// <summary>
/// The runner's path probes, asked directly of a runner standing pressed against the next column (the run is not
/// started, so nothing else probes). Its origin rests 0.33 below the floor's top; the cell radius is 0.5, so the
/// probe levels are 0.17, 0.67, 1.17, … above the floor.
/// </summary>
public sealed class RunnerProbeTests : RunnerTest
{
    /// <summary>
    /// The runner's jump height before any probe succeeds; a probe that finds no jump must leave it
    /// alone.
    /// </summary>
    private const float UNCHANGED = 5f;

    /// <summary>
    /// Expected heights are the chosen level's rise above the runner's origin, less 0.25. Over a
    /// one-cell step, the levels at 0.17 and 0.67 above the floor are blocked, so 1.17 wins: a rise
    /// of 1.17 + 0.33 = 1.5 and a height of 1.25.
    /// </summary>
    public static TheoryData<string, string, bool, bool, float> Cases => new()
    {
        {
            "nothing ahead: free to walk, and the lowest level would do for a jump",
            """
            . . .
            . . .
            > . .
            # # #
            """,
            true, true, 0.5f - 0.25f
        },
        {
            "a one-cell step: the level above it",
            """
            . . .
            . . .
            > # #
            # # #
            """,
            false, true, 1.5f - 0.25f
        },
        {
            "higher free levels change nothing: the lowest wins",
            """
            . . .
            . . .
            . . .
            > # .
            # # #
            """,
            false, true, 1.5f - 0.25f
        },
        {
            "blocked at head height only: the free level below has no room, the one above the block wins",
            """
            . . .
            . . .
            . # .
            > . .
            # # #
            """,
            false, true, 2.5f - 0.25f
        },
        {
            "a two-cell step",
            """
            . . .
            . . .
            . # .
            > # .
            # # #
            """,
            false, true, 2.5f - 0.25f
        },
        {
            "a wall higher than the highest jump",
            """
            . # .
            . # .
            . # .
            . # .
            > # .
            # # #
            """,
            false, false, UNCHANGED
        },
        {
            "a two-cell wall with one free cell above it: no room for the body",
            """
            . # .
            . . .
            . # .
            > # .
            # # #
            """,
            false, false, UNCHANGED
        },
        {
            "a ceiling two cells over the runner: no level below it has room",
            """
            # . .
            . . .
            > # .
            # # #
            """,
            false, false, UNCHANGED
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Probes(string name, string map, bool canMove, bool canJump, float jumpHeight)
    {
        Load(map, start: false);
        Frames();
        Assert.True(Runner._IsGrounded, name);
        Assert.Equal(canMove, Runner.CanIMove());
        Assert.Equal(canJump, Runner.CanIJump());
        // Read only after CanIJump, which is the call that writes it.
        Assert.Equal(jumpHeight, JumpHeight, 3);
    }

    [Fact]
    public void The_front_column_casts_every_ray_even_after_a_hit_and_the_room_check_draws_in_blue()
    {
        Load("""
            . . .
            . . .
            > # #
            # # #
            """, start: false);
        Frames();
        Runtime.Debug.Recording = true;
        // Recording adds up across calls, so it is cleared before each probe whose rays are
        // counted.
        Runtime.Debug.Clear();

        Assert.False(Runner.CanIMove());
        // Two rays for a height of 1.8 in cells of 1: at 0.17 and 1.17 above the floor, the first one blocked.
        Assert.Equal(2, Rays(Rgba.Red));

        Runtime.Debug.Clear();
        List<Vector3> levels = Runner.FindEmptyRightItemsPositions(0.5f, 0.25f + 0.32f);
        // Seven levels up to 3.5, an ahead ray and a head ray each.
        Assert.Equal(14, Rays(Rgba.Red));
        // The one-cell step blocks the two lowest of the seven levels, which leaves five.
        Assert.Equal(5, levels.Count);
        // Ascending order matters because the lowest level with room has to win.
        Assert.True(levels.Zip(levels.Skip(1)).All(p => p.First.Y < p.Second.Y));

        Runtime.Debug.Clear();
        Assert.True(Runner.FindJumpablePositions(levels, 0.5f, 0.25f + 0.32f));
        Assert.Equal(0, Rays(Rgba.Red));
        Assert.True(Rays(Rgba.Blue) > 0);
    }

    [Fact]
    public void An_empty_candidate_list_is_no_jump_and_casts_nothing()
    {
        Load("""
            > # .
            # # #
            """, start: false);
        Frames();
        Runtime.Debug.Recording = true;
        Runtime.Debug.Clear();
        // With no candidates the method must return before any room check and keep the old height.
        Assert.False(Runner.FindJumpablePositions([], 0.5f, 0.57f));
        Assert.Empty(Runtime.Debug.Shapes);
        Assert.Equal(UNCHANGED, JumpHeight);
    }

    /// <summary>
    /// Counts lines only, so other recorded shapes of the same colour do not distort the number of
    /// rays.
    /// </summary>
    private int Rays(Rgba colour) => Runtime.Debug.Shapes.Count(s => s.Kind == DebugShapeKind.Line && s.Colour == colour);

    private float JumpHeight => Runner.jumpHeight;
}
