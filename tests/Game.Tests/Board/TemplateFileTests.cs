/*
 * Reads the board's template files directly, without placing a board or running a frame, and
 * checks the values that the game relies on. The tile kinds and the item go through the same
 * checks of look, emblem and collider, since the item is a tile too. Part fetches a named child's
 * renderer for the tests of the look. The ray test ties two templates together: the board's
 * offsets must suit the radius of each tile.
 */
using System.Numerics;
using Kiln;

namespace Tavrin.Tests.Board;

/// <summary>The board's template files: kinds a player tells apart, colliders that agree with the rays, the item and the wall.</summary>
public class TemplateFileTests : BoardTest
{
    /// <summary>
    /// A missing child and a child without a renderer both end in an exception that names the
    /// template and the path.
    /// </summary>
    private static MeshRenderer Part(SceneObject tile, string path) =>
        tile.Transform.FindChild(path)?.Owner.Get<MeshRenderer>() ?? throw new InvalidOperationException($"{tile.Name} has no {path}");

    [Fact]
    public void TheFourTileKindsDifferInNameColourAndEmblemShape()
    {
        SceneObject[] kinds = BoardFiles.tileKinds.Select(BoardFiles.Tile).Append(BoardFiles.Template(BoardFiles.ITEM)).ToArray();

        // Distinct drops repeats, so the counts agree only if no two kinds share a value.
        Assert.Equal(kinds.Length, kinds.Select(k => k.Get<Tile>()!.TileName).Distinct().Count());
        Assert.Equal(kinds.Length, kinds.Select(k => Part(k, "Model/Body").sharedMaterial!.colour).Distinct().Count());
        // Shape, not only colour: every kind's emblem has an outline of its own.
        Assert.Equal(kinds.Length, kinds.Select(k => Part(k, "Model/Emblem").mesh!.VertexCount).Distinct().Count());
    }

    [Fact]
    public void EveryEmblemSitsOnTheFrontFaceAndFacesTheViewer()
    {
        foreach (SceneObject kind in BoardFiles.tileKinds.Select(BoardFiles.Tile).Append(BoardFiles.Template(BoardFiles.ITEM)))
        {
            MeshRenderer body = Part(kind, "Model/Body");
            MeshRenderer emblem = Part(kind, "Model/Emblem");
            // The viewer looks along +Z, so the body's smallest Z is its front face. The emblem
            // must lie 0.001 to 0.02 in front of it, not level with it.
            float face = body.mesh!.Bounds.Min.Z;
            Assert.InRange(emblem.Transform.LocalPosition.Z, face - 0.02f, face - 0.001f);
            Vector3[] v = emblem.mesh!.Vertices;
            int[] t = emblem.mesh.Triangles;
            for (int i = 0; i < t.Length; i += 3)
            {
                // The winding gives the normal: corners (0,0,0), (0,1,0), (1,0,0) yield (0,0,-1),
                // towards the viewer. A triangle without area yields 0 and fails as well.
                Vector3 normal = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                Assert.True(normal.Z < 0f, $"{kind.Name}: emblem triangle {i / 3} faces away from the viewer");
            }
        }
    }

    [Fact]
    public void TileBoxesAndTheBoardsRayLengthsFindNextNeighboursAndOnlyThoseWithRoomToSpare()
    {
        BoardManager board = BoardFiles.Template(BoardFiles.BOARD).Get<BoardManager>()!;
        // The order counts too: the board must list its templates in the order of tileKinds.
        Assert.Equal(BoardFiles.tileKinds.Select(BoardFiles.Tile), board.TileTemplates);
        foreach (SceneObject kind in BoardFiles.tileKinds.Select(BoardFiles.Tile).Append(BoardFiles.Template(BoardFiles.ITEM)))
        {
            Tile tile = kind.Get<Tile>()!;
            Assert.Equal(Tile.Collider.Box, tile.col);
            Assert.Equal(Layers.Mask("Tile"), tile.tileMask);
            Assert.Equal(Layers.IndexOf("Tile"), kind.Layer);
            // X and Y are checked as separate ray lengths. With a radius of 0.5, for example, each
            // would have to lie between 0.55 and 1.45.
            foreach (float ray in new[] { board.offset.X, board.offset.Y })
            {
                // A neighbour one cell away shows its face at 1 - radius, one two cells away at 2 - radius.
                Assert.True(ray - (1f - tile.radius) >= 0.05f, $"{kind.Name}: a next neighbour lies at the very end of the ray");
                Assert.True((2f - tile.radius) - ray >= 0.05f, $"{kind.Name}: the ray nearly reaches a tile two cells away");
            }
        }
        Assert.Equal(Layers.Mask("Tile"), board.tileMask);
    }

    [Fact]
    public void TheItemIsATileThatReportsAndTheWallIsAMovingTriggerThatEatsTiles()
    {
        // IsType wants exactly ItemBase, while the look-up by Tile shows that code asking for a
        // tile finds the item as well.
        Assert.IsType<ItemBase>(BoardFiles.Template(BoardFiles.ITEM).Get<Tile>());

        SceneObject wall = BoardFiles.Template(BoardFiles.WALL);
        Assert.Equal(Layers.IndexOf("Obstacle"), wall.Layer);
        Assert.Equal(Layers.Mask("Tile"), wall.Get<WallObstacle>()!.tileMask);
        Assert.True(wall.Get<PhysicsBody>()!.IsKinematic);
        Assert.True(wall.Get<BoxCollider>()!.isTrigger);
    }
}
