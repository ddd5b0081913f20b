/*
 * Puts a wall copied from its template onto small text boards and checks which tiles are gone some
 * frames later. A tile goes either because the wall touches it or because that loss cuts its last
 * path to the base row, and the second kind goes a frame after the first. The other tests pin down
 * what the wall leaves alone: rooted neighbours, colliders outside its tile layers, and colliders
 * that are no tile.
 */
using System.Numerics;
using Kiln;

namespace Tavrin.Tests.Board;

/// <summary>A wall moved through the board: it eats what it touches, and a frame later what was left hanging.</summary>
public class ObstacleTests : BoardTest
{
    /// <summary>
    /// Frames have already run when this returns, so a wall placed on a tile may have acted on it
    /// by then.
    /// </summary>
    private SceneObject Wall(Vector3 at)
    {
        SceneObject wall = Runtime.Copy(BoardFiles.Template(BoardFiles.WALL), at, Quaternion.Identity, null);
        Frames();
        return wall;
    }

    [Fact]
    public void A_wall_down_a_column_eats_the_tiles_it_touches_and_a_frame_later_the_ones_left_without_a_root()
    {
        Place(
            "A B C D",
            ". E . .",
            ". F . .",
            "G H I J");
        // These reach the base row only through B at (1, 3), which stands on E, F and H.
        Tile[] hanging = [Text[0, 3], Text[2, 3], Text[3, 3]];
        SceneObject wall = Wall(new Vector3(1f, 5f, 0f));

        int frames = 0;
        while (Text[1, 3].IsAlive)
        {
            // Small steps let the test stop in the very frame in which B goes. The limit allows 59
            // of them, 5.9 units down from y = 5, so a wall that eats nothing fails the test
            // instead of looping forever.
            wall.Transform.Position -= new Vector3(0f, 0.1f, 0f);
            Frames();
            Assert.True(++frames < 60, "the wall never reached the top row");
        }
        Assert.All(hanging, t => Assert.True(t.IsAlive));

        wall.Transform.Position -= new Vector3(0f, 0.1f, 0f);
        Frames();
        Assert.All(hanging, t => Assert.False(t.IsAlive));

        // On down to just above the base row: the column goes, the base row stays.
        while (wall.Transform.Position.Y > 1f)
        {
            wall.Transform.Position -= new Vector3(0f, 0.1f, 0f);
            Frames();
        }
        // Leaves time for the removals that follow a frame after a touch, so a base row wrongly
        // taken would show.
        Frames(2);
        Assert.Equal([". . . .", ". . . .", ". . . .", "G H I J"], Text.Map());
    }

    [Fact]
    public void A_wall_touching_a_tile_whose_neighbours_all_reach_the_base_row_eats_that_tile_only()
    {
        Place(
            "A B C",
            "D E F");
        Wall(new Vector3(1f, 1f, 0f));
        Frames(3);

        Assert.Equal(["A . C", "D E F"], Text.Map());
    }

    [Fact]
    public void A_wall_passes_over_colliders_outside_its_tile_layers()
    {
        Place(
            "A B C",
            "D E F");
        // Only the layer changes: B keeps its place and its collider, so the layer alone must
        // spare it.
        Text[1, 1].Owner.Layer = Layers.IndexOf("Default");
        Wall(new Vector3(1f, 1f, 0f));
        Frames(3);

        Assert.Equal(["A B C", "D E F"], Text.Map());
    }

    [Fact]
    public void A_wall_touching_a_collider_on_a_tile_layer_that_is_no_tile_passes_it_over_and_names_it()
    {
        Place(
            "A B C",
            "D E F");
        var stray = CreateObject("Stray block");
        stray.Layer = Layers.IndexOf("Tile");
        // Two columns clear of the board's last one, so the stray block is all the wall can touch.
        stray.Transform.Position = new Vector3(5f, 0f, 0f);
        stray.Add<BoxCollider>();
        Wall(new Vector3(5f, 0f, 0f));
        Frames(3);

        Assert.True(stray.IsAlive);
        Assert.Equal(["A B C", "D E F"], Text.Map());
        Assert.Contains(Log.Errors, e => e.Contains("Stray block is on a tile layer", StringComparison.Ordinal));
    }
}
