using System.Numerics;
using Kiln;

namespace Tavrin.Tests.Board;

/// <summary>
/// The tiles' neighbour lookups are short rays, which the physics world answers from its grid of still colliders
/// where it can. On a board with tiles on their way, a wall block in a gap, a ball and a small box carried by a moving
/// body between tiles, a block half over a tile, every lookup and every walk must come out as the tree's rays give them.
/// </summary>
public class NeighbourLookupTests : BoardTest
{
    private static readonly Vector2[] ways = [new(0f, 1f), new(0f, -1f), new(-1f, 0f), new(1f, 0f)];

    private SceneObject Blocker(string name, Vector3 at, Action<SceneObject> collider)
    {
        SceneObject o = CreateObject(name);
        o.Layer = Layers.IndexOf("Tile");
        o.Transform.Position = at;
        collider(o);
        return o;
    }

    private string Lookups()
    {
        var said = new List<string>();
        foreach (Tile t in Runtime.Scene.FindAll<Tile>().OrderBy(TextBoard.Where, StringComparer.Ordinal))
        {
            said.Add($"{TextBoard.Where(t)}: {string.Join(" ", ways.Select(w => t.GetTile(w) is { } n ? TextBoard.Where(n) : "-"))}"
                + $" / linked {t.FindAllLinkedTiles(new TileList<Tile> { t }).Count} root {(t.GetTileRoot() is { } r ? TextBoard.Where(r) : "-")}");
        }
        return string.Join("\n", said);
    }

    [Fact]
    public void TilesFindTheSameNeighboursThroughTheGridAsThroughTheTree()
    {
        Place(
            "A B . C D B",
            "B A C . C A",
            "A . D A B C",
            "C D A B A D");
        Blocker("Wall", new Vector3(3f, 2f, 0f), o => o.Add<BoxCollider>());
        Blocker("Ball", new Vector3(2f, 1.5f, 0f), o => o.Add<SphereCollider>(c =>
        {
            c.Radius = 0.2f;
            c.isTrigger = true;
        }));
        Blocker("Overlap", new Vector3(5.6f, 3f, 0f), o => o.Add<BoxCollider>(c => c.Size = new Vector3(0.5f)));
        Blocker("Carried", new Vector3(4.5f, 1f, 0f), o =>
        {
            o.Add<PhysicsBody>(b => b.IsKinematic = true);
            o.Add<BoxCollider>(c => c.Size = new Vector3(0.3f));
        });
        // Two tiles on their way to swap places, one leaving the board's top, one sliding into the gap.
        (Text[0, 0].Pos, Text[1, 0].Pos) = (Text[1, 0].Pos, Text[0, 0].Pos);
        Text[4, 3].Pos = new Vector3(4f, 5f, 0f);
        Text[2, 2].Pos = new Vector3(1f, 1f, 0f);
        PhysicsWorld physics = Runtime.Physics;

        for (int frame = 0; frame < 12; frame++)
        {
            long answered = physics.GridAnswers;
            physics.ShortRayGrid = true;
            string fromGrid = Lookups();
            Assert.True(physics.GridAnswers > answered, "the grid answered no lookup");
            physics.ShortRayGrid = false;
            string fromTree = Lookups();
            Assert.Equal(fromTree, fromGrid);
            physics.ShortRayGrid = true;
            Frames(frame < 6 ? 1 : 4);
        }
    }
}
