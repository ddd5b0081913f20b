/*
 * Plays small boards written as text and checks which tiles clear, which groups fall and in what
 * order. In the rows passed to Place the last string is the bottom row, so Text[x, 0] is a base
 * tile, and a dot is an empty cell. Most tests place a board, call StartSwap or clear a tile
 * directly, run frames, then read the result from Text.Map and the removal order from Text.Gone. A
 * group of linked tiles stays only if it reaches the base row and has at least five tiles. Removal
 * takes effect at the end of a frame, so Frames has to run before the map is read.
 */
namespace Tavrin.Tests.Board;

/// <summary>Matching, roots and linked groups on real tiles that find each other by ray casts.</summary>
public class BoardRuleTests : BoardTest
{
    [Fact]
    public void A_pair_clears_the_rooted_four_beside_it_falls_and_the_rooted_five_stays()
    {
        Place("F G F G A B A E H E H");

        // The swap gives F G F G A A B E H E H. The two A's clear and leave a group of four on the
        // left, which is too small to stay, and five on the right.
        StartSwap(Text[5, 0], Text[6, 0]);
        FramesUntilSettled();

        Assert.Equal([". . . . . . B E H E H"], Text.Map());
        // The pair goes first, the tile that was entered last; then the four from their root, depth first.
        Assert.Equal(["A@4,0", "A@5,0", "F@0,0", "G@1,0", "F@2,0", "G@3,0"], Text.Gone);
    }

    [Fact]
    public void When_both_swapped_tiles_clear_the_selected_tile_clears_first()
    {
        Place("A B A B C D C D C");

        // The swap gives A A B B C D C D C. The selected tile is the B, now at 2, so the B pair
        // goes before the A pair, and in each pair the swapped tile goes last.
        StartSwap(Text[1, 0], Text[2, 0]);
        FramesUntilSettled();

        Assert.Equal([". . . . C D C D C"], Text.Map());
        Assert.Equal(["B@3,0", "B@2,0", "A@0,0", "A@1,0"], Text.Gone);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    public void An_L_of_five_clears_whole_from_any_of_its_tiles(int x, int y)
    {
        Place(
            "L M . .",
            "L N . .",
            "L L L O");

        // The list passed in collects the tiles bordering the cleared group; this test does not
        // look at it.
        Text[x, y].ClearAllMatchesTiles(new TileList<Tile>());
        Frames();

        Assert.Equal([". M . .", ". N . .", ". . . O"], Text.Map());
        Assert.Equal(5, Text.Gone.Count);
    }

    [Fact]
    public void Clearing_lists_the_border_once_each_and_removes_in_flood_order()
    {
        Place(
            "L M . .",
            "L N . .",
            "L L L O");
        var around = new TileList<Tile>();

        Text[0, 0].ClearAllMatchesTiles(around);
        Frames();

        // The tile cleared from borders its matches and is not listed yet, so it is listed first.
        Assert.Equal(["L@0,0", "N@1,1", "M@1,2", "O@3,0"], around.Select(t => $"{t.TileName}@{TextBoard.CellOf(t)}"));
        // A tile's matching neighbours are removed before the search moves on from them, up before
        // right, and the starting tile goes last. N touches two cleared tiles but is listed only
        // once.
        Assert.Equal(["L@0,1", "L@1,0", "L@0,2", "L@2,0", "L@0,0"], Text.Gone);
    }

    /// <summary>
    /// The cases are a different name in between, across, diagonally and upright, then names that
    /// differ only in case, and a gap. The starting tile stays too, since a tile without a match is
    /// not cleared.
    /// </summary>
    [Theory]
    [InlineData(new[] { "A B A" }, 0, 0)]
    [InlineData(new[] { "A .", "B A" }, 0, 1)]
    [InlineData(new[] { "A", "B", "A" }, 0, 2)]
    [InlineData(new[] { "A a" }, 0, 0)]
    [InlineData(new[] { "A . A" }, 2, 0)]
    public void Same_names_that_touch_only_through_another_name_or_not_at_all_do_not_match(string[] rows, int x, int y)
    {
        Place(rows);
        var around = new TileList<Tile>();

        Text[x, y].ClearAllMatchesTiles(around);
        Frames();

        Assert.Equal(rows, Text.Map());
        Assert.Empty(around);
        Assert.Empty(Text.Gone);
    }

    [Fact]
    public void A_group_without_a_base_row_tile_falls_whole_in_the_frame_after_the_clearing()
    {
        Place(
            "P Q P . . . .",
            ". A . . . . .",
            "C B A D E F G");
        Tile[] hanging = [Text[0, 2], Text[1, 2], Text[2, 2]];

        StartSwap(Text[1, 0], Text[2, 0]);
        int frames = 0;
        // Stops in the frame where the pair has gone. The limit of 60 frames makes a pair that
        // never clears fail the test instead of looping forever.
        while (Text[1, 1].IsAlive)
        {
            Frames();
            Assert.True(++frames < 60, "the pair never cleared");
        }

        // The three tiles above have lost their support but are not yet marked to go, and the
        // board still counts as shifting.
        Assert.All(hanging, t => Assert.True(t.IsAlive && !t.Owner.IsDestroyRequested));
        Assert.True(Board.IsShifting);

        Frames();

        Assert.All(hanging, t => Assert.False(t.IsAlive));
        Assert.False(Board.IsShifting);
        Assert.Equal([". . . . . . .", ". . . . . . .", ". . B D E F G"], Text.Map());
        // The fall starts from Q, which bordered the pair: its neighbours go first, left then
        // right, and Q last. C, alone on the base row, falls after them.
        Assert.Equal(["A@1,1", "A@1,0", "P@0,2", "P@2,2", "Q@1,2", "C@0,0"], Text.Gone);
    }

    [Fact]
    public void A_removed_tile_still_links_its_neighbours_until_the_end_of_its_frame()
    {
        Place(
            "C D",
            "B .",
            "A .");
        Tile top = Text[0, 2];

        Text[0, 1].Remove();

        Assert.Same(Text[0, 0], top.GetTileRoot());
        // The tile itself is not counted: D, B and A make three. Once B is really gone only D is
        // left, which gives the one below.
        Assert.Equal(3, top.CountAllLinkedTiles());
        Assert.Equal(["B", "A"], top.FindAllLinkedTiles(new TileList<Tile> { top }).Where(t => t.TileName != "D").Select(t => t.TileName));

        Frames();

        Assert.Null(top.GetTileRoot());
        Assert.Equal(1, top.CountAllLinkedTiles());
    }

    /// <summary>
    /// Truncation goes towards zero, so -0.5 and 0.99 both become 0 and count as the base row,
    /// while 1 and -1 do not.
    /// </summary>
    [Theory]
    [InlineData(0.0f, true)]
    [InlineData(0.99f, true)]
    [InlineData(-0.5f, true)]
    [InlineData(1.0f, false)]
    [InlineData(-1.0f, false)]
    public void A_root_is_a_tile_whose_local_height_truncates_to_zero(float height, bool root)
    {
        Place("A B");
        Text[1, 0].Transform.LocalPosition = new System.Numerics.Vector3(1f, height, 0f);

        Assert.Equal(root, Text[0, 0].CheckIfTileIsRoot(Text[1, 0]));
    }

    [Fact]
    public void Neighbours_come_up_down_left_right_and_only_within_the_ray_length()
    {
        Place(
            ". A . .",
            "B C D .",
            ". E . F");

        Assert.Equal(["A", "E", "B", "D"], Text[1, 1].GetAllTiles().Select(t => t.TileName));
        Assert.Equal(["C"], Text[1, 0].GetAllTiles().Select(t => t.TileName));
        // Two cells apart is out of reach, and so is a diagonal.
        Assert.Empty(Text[3, 0].GetAllTiles());

        // Sideways rays are as long as the offset's x, vertical ones as its y: a face half a unit away is found
        // only by the longer one.
        Board.offset = new System.Numerics.Vector2(0.6f, 0.3f);
        // With x at 0.6 and y at 0.3 only the sideways rays reach a face 0.5 away; the next offset
        // turns this round.
        Assert.Equal(["B", "D"], Text[1, 1].GetAllTiles().Select(t => t.TileName));
        Board.offset = new System.Numerics.Vector2(0.3f, 0.6f);
        Assert.Equal(["A", "E"], Text[1, 1].GetAllTiles().Select(t => t.TileName));
        Board.offset = new System.Numerics.Vector2(0.6f, 0.6f);

        // A tile on its way somewhere looks for neighbours from where it is going: one cell right of D, it has F
        // below and D to its left, though its box still stands between B and D.
        Tile c = Text[1, 1];
        // Adds the step from C to D once more, so the target is cell (3, 1).
        c.Pos = Text[2, 1].Pos + (Text[2, 1].Pos - c.Pos);
        Assert.Equal(["F", "D"], c.GetAllTiles().Select(t => t.TileName));
    }

    [Fact]
    public void The_swap_raises_shifting_twice_and_completion_once_after_it()
    {
        Place("F G F G A B A E H E H");
        var heard = new List<string>();
        Board.OnShiftingValueChanged += v => heard.Add($"shifting {v}");
        Board.OnSwitchingTilesCompleted += () => heard.Add($"completed while shifting {Board.IsShifting}");

        StartSwap(Text[5, 0], Text[6, 0]);
        FramesUntilSettled();
        // The next swap raises the same three, once each.
        StartSwap(Text[7, 0], Text[8, 0]);
        FramesUntilSettled();

        // Completion comes last and finds shifting already false, so a listener may rely on the
        // board being at rest.
        string[] once = ["shifting True", "shifting False", "completed while shifting False"];
        Assert.Equal([.. once, .. once], heard);
        Assert.Null(Board.SelectedTile);
    }

    /// <summary>
    /// Four in a row fall and five stay swapped. The third board stays because its top pair is
    /// linked to the row below, making six; the fourth has only three tiles.
    /// </summary>
    [Theory]
    [InlineData(new[] { "A B C D" }, new[] { ". . . ." })]
    [InlineData(new[] { "A B C D E" }, new[] { "B A C D E" })]
    [InlineData(new[] { "A B . .", "F G H I" }, new[] { "B A . .", "F G H I" })]
    [InlineData(new[] { "A B", "C ." }, new[] { ". .", ". ." })]
    public void A_swap_without_a_pair_still_lets_small_or_rootless_groups_around_the_swapped_tiles_fall(string[] rows, string[] after)
    {
        Place(rows);

        // The first two tiles of the top row are swapped, which is the base row when there is only
        // one.
        StartSwap(Text[0, rows.Length - 1], Text[1, rows.Length - 1]);
        FramesUntilSettled();

        Assert.Equal(after, Text.Map());
    }

    [Fact]
    public void A_tile_with_a_flat_circle_collider_is_neither_found_as_a_neighbour_nor_picked()
    {
        Text = TextBoard.Place(Runtime, "A B C");
        Text[1, 0].col = Tile.Collider.Circle2D;
        Frames();

        // A and C both stand next to B, but their rays do not find its circle.
        Assert.Empty(Text[0, 0].GetAllTiles());
        Assert.Empty(Text[2, 0].GetAllTiles());
        // Its own rays still see the boxes around it.
        Assert.Equal(["A", "C"], Text[1, 0].GetAllTiles().Select(t => t.TileName));
        Input.PointerPress(Text.Screen(1, 0));
        Frames();
        Assert.Null(Board.SelectedTile);
    }

    /// <summary>
    /// The setter does not compare with the old value, so a listener has to cope with hearing the
    /// same one twice.
    /// </summary>
    [Fact]
    public void Writing_shifting_with_its_present_value_raises_again()
    {
        Place("A");
        var heard = new List<bool>();
        Board.OnShiftingValueChanged += heard.Add;

        Board.IsShifting = false;
        Board.IsShifting = false;

        Assert.Equal([false, false], heard);
    }

    /// <summary>
    /// In the first case A lands beside the other A and both clear, while D touches no handled tile
    /// and stays. In the second A ends above the base row, linked to X and Y without a root, so all
    /// three fall. In the third B joins D as a group of two and falls.
    /// </summary>
    [Theory]
    [InlineData(new[] { "D A B A E F G H I" }, 1, 0, 2, 0, false, new[] { "D . . . E F G H I" })]
    [InlineData(new[] { ". B X Y", ". A . ." }, 1, 0, 1, 1, false, new[] { ". . . .", ". . . ." })]
    [InlineData(new[] { "D A B A E F G H I" }, 1, 0, 2, 0, true, new[] { ". . . A E F G H I" })]
    public void A_swap_whose_tile_is_eaten_on_the_way_still_ends_and_handles_the_survivor(
        string[] rows, int sx, int sy, int ex, int ey, bool eatSelected, string[] after)
    {
        Place(rows);
        var heard = new List<string>();
        Board.OnShiftingValueChanged += v => heard.Add($"shifting {v}");
        Board.OnSwitchingTilesCompleted += () => heard.Add("completed");
        Tile selected = Text[sx, sy];
        Tile entered = Text[ex, ey];

        StartSwap(selected, entered);
        // Crossing one cell takes about twenty frames, so after five both tiles are still on their
        // way.
        Frames(5);
        (eatSelected ? selected : entered).Remove();
        FramesUntilSettled();

        Assert.Equal(after, Text.Map());
        Assert.Equal(["shifting True", "shifting False", "completed"], heard);
        Assert.Null(Board.SelectedTile);
        Assert.False(Board.IsShifting);
    }

    [Fact]
    public void A_tile_moves_at_three_units_a_second_and_lands_exactly()
    {
        Place("A");
        Tile tile = Text[0, 0];
        Assert.True(tile.IsArrived);

        tile.Pos = new System.Numerics.Vector3(1f, 0f, 0f);
        int frames = 0;
        while (!tile.IsArrived)
        {
            Frames();
            frames++;
        }

        // One unit at three units a second is a third of a second, or 20 frames at 60 a second;
        // one more is allowed for rounding.
        Assert.InRange(frames, 20, 21);
        // Compared exactly, so the last step has to end on the target and not just near it.
        Assert.Equal(tile.Pos, tile.Transform.Position);
    }

    /// <summary>
    /// The owner that is already there keeps its place as BoardManager.Instance, and the newcomer
    /// destroys its whole object, not just the component.
    /// </summary>
    [Fact]
    public void A_second_board_owner_removes_itself_and_the_first_stays()
    {
        Place("A");
        var second = CreateObject("Second board");
        second.Add<BoardManager>();
        Frames();

        Assert.False(second.IsAlive);
        Assert.Same(Board, BoardManager.Instance);
    }
}
