using System.Numerics;
using Kiln;

namespace Tavrin.Tests.Board;

/// <summary>
/// A root search that has entered many tiles takes the looks around that worker threads worked out ahead of it. Taking
/// them must change nothing: on boards with holes, gaps in the base row, hanging parts and rooted ones, the follow-up
/// of a swap removes the same tiles in the same order, draws the same rays in the same order and counts the same rays
/// as a search that asks every look itself; also when a search stops early at a root with the workers still going, and
/// when the board changes between searches (tiles gone, a tile on its way, a block standing on a tile's place, loose
/// colliders enough that only the world's own thread may answer for any look).
/// </summary>
public class LookAheadTests
{
    private static string[] Map(int seed)
    {
        const int WIDTH = 34;
        const int HEIGHT = 26;
        var random = new Random(seed);
        var rows = new string[HEIGHT];
        for (int row = 0; row < HEIGHT; row++)
        {
            int y = HEIGHT - 1 - row;
            rows[row] = string.Join(' ', Enumerable.Range(0, WIDTH).Select(x =>
            {
                // Empty columns cut the board in four: a part standing on a piece of base row at each side; in the middle
                // one that hangs; and one with no base row under it that holds on through a bridge to the rooted right
                // part high up, which a search from below reaches only after walking most of it. Holes everywhere.
                bool bridge = x == 27 && y == 20;
                bool cut = x is 6 or 20 or 27 && !bridge;
                bool empty = cut || (!bridge && (y == 0 ? x is > 4 and < 28 : random.Next(7) == 0));
                return empty ? "." : ((char)('A' + random.Next(4))).ToString();
            }));
        }
        return rows;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ASearchTakingLooksWorkedOutAheadAnswersAsOneAskingEveryLook(int seed)
    {
        string[] rows = Map(seed);
        using var alone = new Follow(rows, ahead: false);
        using var helped = new Follow(rows, ahead: true);
        var random = new Random(seed);
        // Searches from anywhere, and from low in the part held by the bridge, in the middle part, in the left one.
        (int X, int Y)[] first = [.. Enumerable.Range(0, 8).Select(_ => (random.Next(34), random.Next(1, 26))), (23, 1), (24, 2), (12, 13)];
        (int X, int Y)[] second = [.. Enumerable.Range(0, 8).Select(_ => (random.Next(34), random.Next(1, 26))), (1, 12), (25, 3)];
        (int X, int Y)[] third = [(29, 3), (31, 20), (23, 2)];

        Assert.Equal(alone.FollowUp(first), helped.FollowUp(first));
        Assert.Equal(alone.Text.Gone, helped.Text.Gone);
        long takenInFirst = helped.Text.Board.looksTakenReady;

        // Between the searches the board changes: the left part's base row goes, a tile there is on its way to another
        // place, a block stands exactly where a tile does (rays towards that place meet two shapes at one distance, which
        // only the world's own thread answers).
        foreach (Follow f in new[] { alone, helped })
        {
            f.Change();
        }
        Assert.Equal(alone.FollowUp(second), helped.FollowUp(second));
        Assert.Equal(alone.Text.Gone, helped.Text.Gone);
        long takenInSecond = helped.Text.Board.looksTakenReady - takenInFirst;

        // Then a column of the right part goes, and the world fills with more loose colliders than the grid answers with:
        // every look is the world's own thread's to ask, and none of the looks left on the tiles by earlier searches counts.
        foreach (Follow f in new[] { alone, helped })
        {
            f.Crowd();
        }
        Assert.Equal(alone.FollowUp(third), helped.FollowUp(third));
        Assert.Equal(alone.Text.Gone, helped.Text.Gone);

        if (TileLooks.Workers == 0)
        {
            return;
        }
        Assert.True(takenInFirst > 100, $"the first searches took only {takenInFirst} looks ready");
        Assert.True(takenInSecond > 100, $"the second searches took only {takenInSecond} looks ready");
        Assert.Equal(takenInFirst + takenInSecond, helped.Text.Board.looksTakenReady);
        Assert.Equal(0, alone.Text.Board.looksTakenReady);
    }

    /// <summary>A board in a runtime of its own, whose follow-ups either ask every look or take looks worked out ahead.</summary>
    private sealed class Follow : IDisposable
    {
        public Follow(string[] rows, bool ahead)
        {
            Runtime = new Runtime(new RuntimeOptions { Input = new ScriptedInput() });
            Text = TextBoard.Place(Runtime, rows);
            Runtime.RunFrame(Runtime.Time.TargetFrameTime);
            // Looks are worked out ahead once a search has entered a few tiles, all of them before it goes on: what the
            // search takes ready does not depend on how fast the workers are.
            Text.Board.lookAheadFrom = ahead ? 12 : int.MaxValue;
            Text.Board.lookAheadFirst = ahead;
            Runtime.Debug.Recording = true;
        }

        public Runtime Runtime { get; }

        public TextBoard Text { get; }

        /// <summary>Runs the follow-up from the tiles standing at the cells and the frame that carries out its removals; what it drew and counted.</summary>
        public string FollowUp((int X, int Y)[] cells)
        {
            List<Tile> present = cells.Select(c => Text.At(c.X, c.Y)).OfType<Tile>().Distinct().ToList();
            int drawn = Runtime.Debug.Shapes.Count;
            long counted = Text.Board.neighbourRays;
            TileWalks.HandleSurroundings(new LiveTiles(Text.Board), present);
            string rays = string.Join(" ", Runtime.Debug.Shapes.Skip(drawn).Select(s => $"{s.A}>{s.B}"));
            long asked = Text.Board.neighbourRays - counted;
            Runtime.RunFrame(Runtime.Time.TargetFrameTime);
            return $"{present.Count} tiles searched from, {asked} rays counted: {rays}";
        }

        public void Change()
        {
            for (int x = 0; x < 5; x++)
            {
                Text.At(x, 0)?.Remove();
            }
            Runtime.RunFrame(Runtime.Time.TargetFrameTime);
            if (Text.At(4, 7) is { } sliding)
            {
                sliding.Pos = new Vector3(5f, 7f, 0f);
            }
            if (Text.At(2, 10) is { } twinned)
            {
                SceneObject twin = Runtime.Scene.CreateObject("Twin");
                twin.Layer = Runtime.Physics.Layers.IndexOf("Tile");
                twin.Transform.Position = twinned.Transform.Position;
                twin.Add<BoxCollider>();
            }
            Runtime.RunFrame(Runtime.Time.TargetFrameTime);
        }

        public void Crowd()
        {
            for (int y = 0; y < Text.Height; y++)
            {
                Text.At(30, y)?.Remove();
            }
            for (int i = 0; i < 40; i++)
            {
                SceneObject o = Runtime.Scene.CreateObject("Crowd " + i);
                o.Transform.Position = new Vector3(i, 0f, 40f);
                o.Add<PhysicsBody>(b => b.IsKinematic = true);
                o.Add<SphereCollider>();
            }
            Runtime.RunFrame(Runtime.Time.TargetFrameTime);
        }

        public void Dispose() => Runtime.Dispose();
    }
}
