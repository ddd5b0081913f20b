/*
 * Runs the board editor with scripted wheel, pointer and key input and checks what reaches the
 * painted tiles, the drawer's record, the undo history and the board file. xUnit makes a new
 * instance of the class for each test, so each gets its own EditorRun, which Dispose closes. A
 * test usually opens the editor, paints with Stroke, then compares editor.Painted with
 * Drawer.data.tileDatas or the text on disk. Raw pointer and key calls need a Frames call after
 * them before their effect can be checked. A file the editor should find has to be written before
 * it opens.
 */
using Kiln;
using Stonepath.App;

namespace Tavrin.Tests.Board;

/// <summary>The board drawer and the editor around it, run on the editor's own scene with a scripted pointer and keys.</summary>
public sealed class BoardDrawerTests : IDisposable
{
    private readonly EditorRun editor = new();

    public void Dispose() => editor.Dispose();

    /// <summary>
    /// Asked of the run at each use and not kept in a test, because a play-test leaves the scene
    /// that holds the drawer and comes back to it later.
    /// </summary>
    private BoardDrawer Drawer => editor.Drawer;

    [Fact]
    public void With_three_templates_the_wheel_goes_0_1_2_0_up_and_0_2_down_replacing_the_preview_each_time()
    {
        editor.Runtime.LoadScene(EditorScene.NAME);
        editor.Frames();
        BoardManager owner = BoardManager.Instance!;
        // Three templates make the wrap quick to reach: from index 2 a notch up gives 0, and from
        // 0 a notch down gives 2.
        owner.tileTemplates = owner.tileTemplates[..3];
        var seen = new List<int> { Drawer.select };
        TileDraw? preview = Drawer.previewTile;
        foreach (float notch in new[] { 1f, 1f, 1f, -1f })
        {
            editor.Wheel(notch);
            seen.Add(Drawer.select);
            Assert.NotSame(preview, Drawer.previewTile);
            // The old preview has to be gone as well as replaced, or each notch would leave
            // another tile hanging at the pointer.
            Assert.False(preview.Alive());
            Assert.Equal(owner.tileTemplates[Drawer.select].Get<TileDraw>()!.TileName, Drawer.previewTile!.TileName);
            preview = Drawer.previewTile;
        }
        Assert.Equal([0, 1, 2, 0, 2], seen);
    }

    [Fact]
    public void One_held_press_over_one_cell_leaves_one_tile_and_keeps_the_same_one_every_frame()
    {
        editor.Open();
        editor.Input.PointerPress(EditorRun.Screen(2, 0));
        editor.Frames();
        // Taken before the ten further frames, so that a tile replaced by an equal one is noticed:
        // the painted map alone would look the same.
        TileDraw first = Drawer.TileAt(Drawer.Transform.PointToWorld(new(2f, 0f, 0f)))!;
        editor.Frames(10);
        editor.Input.PointerRelease();
        editor.Frames();

        Assert.Equal(new Dictionary<(int, int), string> { [(2, 0)] = "Ruby" }, editor.Painted());
        Assert.True(first.Alive(), "a held press over a tile of the same template replaced it");
        Assert.Equal([KeyValuePair.Create("(2.00, 0.00, 0.00)", "Ruby")], Drawer.data.tileDatas.ToList());
        // The undo history counts the press, not the frames it was held for.
        Assert.Equal(1, editor.Session.UndoCount);
    }

    [Fact]
    public void Painting_over_another_template_replaces_it_and_the_record_names_the_new_tile_in_that_frame()
    {
        editor.Open();
        editor.Stroke((1, 0), (2, 0));
        editor.Wheel(1f);
        // The button stays down to the end of the test: the record has to name Sapphire in the
        // frame of the press, without waiting for the stroke to finish.
        editor.Input.PointerPress(EditorRun.Screen(1, 0));
        editor.Frames();

        Assert.Equal("Sapphire", Drawer.data.tileDatas["(1.00, 0.00, 0.00)"]);
        Assert.Equal(new Dictionary<(int, int), string> { [(1, 0)] = "Sapphire", [(2, 0)] = "Ruby" }, editor.Painted());
    }

    [Fact]
    public void The_preview_on_a_painted_cell_is_never_painted_over_recorded_or_saved()
    {
        editor.Open();
        editor.Stroke((3, 1));
        editor.Wheel(1f);
        // The first of these strokes turns the Ruby into a Sapphire; the second goes over a tile
        // of the same template with the preview on the same cell.
        editor.Stroke((3, 1));
        editor.Stroke((3, 1));
        TileDraw preview = Drawer.previewTile!;

        Assert.True(preview.Alive());
        Assert.Equal(Drawer.Transform.PointToWorld(new(3f, 1f, 0f)), preview.Transform.Position);
        // Without a parent the preview is not below the drawer, where the painted tiles stand,
        // though both share a position. The saved file therefore has one entry for the cell.
        Assert.Null(preview.Transform.Parent);
        Drawer.Save();
        Assert.Equal("{\"(3.00, 1.00, 0.00)\":\"Sapphire\"}", File.ReadAllText(editor.BoardFile));
    }

    [Fact]
    public void Two_painted_tiles_whose_positions_write_alike_save_as_one_entry_the_first_in_hierarchy_order()
    {
        editor.Open();
        BoardManager owner = BoardManager.Instance!;
        // 1.001 and 0.998 both write as 1.00, so Amber, placed first, keeps the entry and Ruby
        // gets none. -0.001 writes as 0.00 without a minus sign.
        BoardTiles.Place("Amber", new(1.001f, 0f, 0f), owner.tileTemplates, owner.scale, owner.radius, Drawer.Transform);
        BoardTiles.Place("Ruby", new(0.998f, 0f, 0f), owner.tileTemplates, owner.scale, owner.radius, Drawer.Transform);
        BoardTiles.Place("Emerald", new(-0.001f, 0f, 0f), owner.tileTemplates, owner.scale, owner.radius, Drawer.Transform);

        Drawer.UpdateData();

        Assert.Equal([KeyValuePair.Create("(1.00, 0.00, 0.00)", "Amber"), KeyValuePair.Create("(0.00, 0.00, 0.00)", "Emerald")], Drawer.data.tileDatas.ToList());
    }

    [Fact]
    public void Undo_and_redo_go_by_stroke_and_the_erase_tool_is_a_stroke_too()
    {
        editor.Open();
        // Three strokes follow: Ruby on three cells, Sapphire on two with one of them replaced,
        // and an erasing one. Cell (5, 5) is empty, so the last stroke takes away only (0, 0).
        editor.Stroke((0, 0), (1, 0), (2, 0));
        editor.Wheel(1f);
        editor.Stroke((1, 0), (1, 1));
        editor.Tap(Key.E);
        editor.Stroke((0, 0), (5, 5));
        Assert.Equal(new Dictionary<(int, int), string> { [(1, 0)] = "Sapphire", [(2, 0)] = "Ruby", [(1, 1)] = "Sapphire" }, editor.Painted());

        // The first undo brings back the erased Ruby. The second takes back the whole Sapphire
        // stroke, which removes (1, 1) and restores the Ruby it had replaced at (1, 0).
        editor.Tap(Key.Z, Key.LeftControl);
        editor.Tap(Key.Z, Key.LeftControl);
        Assert.Equal(new Dictionary<(int, int), string> { [(0, 0)] = "Ruby", [(1, 0)] = "Ruby", [(2, 0)] = "Ruby" }, editor.Painted());
        Assert.Equal(3, Drawer.data.tileDatas.Count);

        editor.Tap(Key.Y, Key.LeftControl);
        Assert.Equal("Sapphire", editor.Painted()[(1, 0)]);
        // Ctrl+Shift+Z redoes just as Ctrl+Y does: here it repeats the erasing of (0, 0).
        editor.Tap(Key.Z, Key.LeftControl, Key.LeftShift);
        Assert.False(editor.Painted().ContainsKey((0, 0)));

        // A new stroke after an undo leaves nothing to redo.
        editor.Tap(Key.Z, Key.LeftControl);
        // E chose the erase tool above, so B has to bring back painting before the next stroke can
        // add a tile.
        editor.Tap(Key.B);
        editor.Stroke((4, 0));
        editor.Tap(Key.Y, Key.LeftControl);
        // Had the undone erase still been there to redo, Ctrl+Y would have removed this tile
        // again.
        Assert.True(editor.Painted().ContainsKey((0, 0)));
        Assert.Equal(0, editor.Session.RedoCount);
    }

    [Fact]
    public void Ctrl_S_saves_and_the_status_line_says_what_is_chosen_and_saved()
    {
        editor.Open();
        TextLabel status = editor.Runtime.Scene.FindFirst<BoardEditor>()!.status!;
        editor.Stroke((0, 0));
        Assert.Contains("unsaved changes", status.Text);
        Assert.Contains("Board 3", status.Text);
        Assert.Contains("Ruby (1/5)", status.Text);

        // Typed as a quick chord: Ctrl goes down in one frame and is let go, with S, before the next.
        editor.Input.KeyPress(Key.LeftControl);
        editor.Frames();
        // S and the release of Ctrl both arrive before the next Frames call, so the shortcut has
        // to count Ctrl as down in the very frame that lets it go.
        editor.Input.KeyTap(Key.S);
        editor.Input.KeyRelease(Key.LeftControl);
        editor.Frames();

        Assert.Equal("{\"(0.00, 0.00, 0.00)\":\"Ruby\"}", File.ReadAllText(editor.BoardFile));
        Assert.Contains("Saved! 'Lvl: 3'", editor.Log.Infos);
        Assert.Contains("no unsaved changes", status.Text);
        Assert.Contains("saved ", status.Text);
        editor.Tap(Key.E);
        Assert.Contains("Erase", status.Text);
    }

    [Fact]
    public void The_board_file_is_read_at_the_start_and_written_when_the_program_ends()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(editor.BoardFile)!);
        File.WriteAllText(editor.BoardFile, "{\"(0.00, 0.00, 0.00)\":\"Amber\",\"(1.00, 0.00, 0.00)\":\"Ruby\"}");
        editor.Open();
        Assert.Equal(new Dictionary<(int, int), string> { [(0, 0)] = "Amber", [(1, 0)] = "Ruby" }, editor.Painted());

        editor.Stroke((2, 0));
        // Nothing has called Save, so the file can only come from quitting. The new cell follows
        // the entries that were read, which keep their order.
        editor.Runtime.Quit();

        Assert.Equal("{\"(0.00, 0.00, 0.00)\":\"Amber\",\"(1.00, 0.00, 0.00)\":\"Ruby\",\"(2.00, 0.00, 0.00)\":\"Ruby\"}", File.ReadAllText(editor.BoardFile));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 900)]
    public void The_window_size_moves_no_cell_so_a_cell_keeps_its_key(int width, int height)
    {
        editor.Runtime.ScreenSize = new Int2(width, height);
        editor.Open();
        // The pixel is worked out from the running camera, since where a cell appears on screen
        // depends on the window size while its key must not.
        System.Numerics.Vector3 at = editor.Runtime.MainCamera!.WorldToScreen(new System.Numerics.Vector3(2f, 1f, 0f));
        editor.Input.PointerPress(new System.Numerics.Vector2(at.X, at.Y));
        editor.Frames();

        Assert.Equal(["(2.00, 1.00, 0.00)"], Drawer.data.tileDatas.Keys);
    }

    [Fact]
    public void A_board_owner_without_templates_gives_one_clear_error_and_leaves_the_file_alone()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(editor.BoardFile)!);
        File.WriteAllText(editor.BoardFile, "{\"(0.00, 0.00, 0.00)\":\"Amber\"}");
        // The templates are taken away inside the scene's build step, so the drawer meets an empty
        // list from its first frame on.
        editor.Runtime.Scenes.Add("No templates", scene =>
        {
            EditorScene.Build(scene, editor.Session);
            BoardManager.Instance!.tileTemplates = [];
        });
        editor.Runtime.LoadScene("No templates");
        editor.Frames();
        editor.Wheel(1f);
        editor.Stroke((0, 0));
        editor.Runtime.Quit();

        // Opening, turning the wheel, painting and quitting all run without templates, yet the
        // error may appear only once.
        Assert.Single(editor.Log.Errors, e => e.Contains("no tile templates", StringComparison.Ordinal));
        // The Amber entry was never put on the board, so writing the empty board on quitting would
        // lose it.
        Assert.Equal("{\"(0.00, 0.00, 0.00)\":\"Amber\"}", File.ReadAllText(editor.BoardFile));
    }

    [Fact]
    public void A_play_test_plays_the_painted_board_with_the_runner_and_comes_back_to_the_editor_as_it_was()
    {
        editor.Open();
        editor.Stroke((0, 0), (1, 0), (2, 0), (3, 0));
        editor.Wheel(1f);
        editor.Stroke((3, 1));
        // Digit5 picks the fifth template, the crate, and Digit2 the second, which is index 1 and
        // has to be chosen still after the play-test.
        editor.Tap(Key.Digit5);
        editor.Stroke((2, 1));
        editor.Tap(Key.Digit2);
        editor.Tap(Key.F5);

        Assert.Equal(PlayTestScene.NAME, editor.Runtime.Scene.Name);
        Assert.NotNull(editor.Runtime.Scene.FindFirst<PlayerCtrl>());
        List<Tile> tiles = editor.Runtime.Scene.FindAll<Tile>();
        // Sorted by name, so the order in which the scene holds its tiles does not matter.
        Assert.Equal(["Crate", "Ruby", "Ruby", "Ruby", "Ruby", "Sapphire"], tiles.Select(t => t.TileName).Order());
        // With a crate on the board, clearing the crates wins the level.
        Assert.NotNull(editor.Runtime.Scene.FindFirst<GameLevel>());
        Assert.Null(editor.Runtime.Scene.FindFirst<BoardDrawer>());
        // Lets the level run for a while, so that coming back has to restore the painted board and
        // not the state the play left behind.
        editor.Frames(30);

        editor.Tap(Key.Escape);

        Assert.Equal(EditorScene.NAME, editor.Runtime.Scene.Name);
        Assert.Equal(new Dictionary<(int, int), string> { [(0, 0)] = "Ruby", [(1, 0)] = "Ruby", [(2, 0)] = "Ruby", [(3, 0)] = "Ruby", [(3, 1)] = "Sapphire", [(2, 1)] = "Crate" }, editor.Painted());
        Assert.Equal(1, Drawer.select);
        Assert.True(editor.Session.Unsaved);
        Assert.False(File.Exists(editor.BoardFile));
        // The undo history has to outlive the change of scene: the last stroke was the crate at
        // (2, 1).
        editor.Tap(Key.Z, Key.LeftControl);
        Assert.False(editor.Painted().ContainsKey((2, 1)));

        // Ending the program during a play-test saves the board as closing the editor does.
        editor.Tap(Key.F5);
        editor.Runtime.Quit();
        // Splitting gives one piece more than there are matches, so the count is of the four Ruby
        // entries.
        Assert.Equal(4, File.ReadAllText(editor.BoardFile).Split("\"Ruby\"").Length - 1);
    }
}
