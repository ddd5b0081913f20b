using System.Numerics;

namespace Tavrin.Tests.Board;

/// <summary>
/// A tile takes per-frame steps only while it moves. Whatever moves it (a new target, a hand on its transform, its
/// board), it must walk to its target as a tile that never rests would.
/// </summary>
public class RestingTileTests : BoardTest
{
    [Fact]
    public void SettledTilesRestAndEachKindOfMoveWakesThemUntilTheyAreBack()
    {
        Place("A B", "B A");
        Frames(2);
        Tile[] tiles = [Text[0, 0], Text[1, 0], Text[0, 1], Text[1, 1]];
        Assert.All(tiles, t => Assert.True(t.IsRestingFrame, $"{t} still steps"));
        Vector3 target = Text[0, 0].Pos;

        // A new target.
        Text[0, 0].Pos = target + new Vector3(0f, 0f, 0.5f);
        Frames(1);
        Assert.False(Text[0, 0].IsRestingFrame);
        Assert.True(Text[1, 0].IsRestingFrame);
        Frames(30);
        Assert.Equal(target + new Vector3(0f, 0f, 0.5f), Text[0, 0].Transform.Position);
        Assert.True(Text[0, 0].IsRestingFrame);

        // Put somewhere else by hand: it walks back to its target.
        Text[0, 0].Pos = target;
        Frames(30);
        Text[0, 0].Transform.Position = target + new Vector3(0f, 0f, -0.5f);
        Frames(30);
        Assert.Equal(target, Text[0, 0].Transform.Position);

        // The board itself moved: every tile walks back to where its target is in the world.
        Board.Transform.Position += new Vector3(0f, 0f, 0.3f);
        Frames(1);
        Assert.All(tiles, t => Assert.False(t.IsRestingFrame));
        Frames(30);
        Assert.All(tiles, t => Assert.True(Vector3.Distance(t.Pos, t.Transform.Position) < 1e-5f, $"{t} at {t.Transform.Position}, target {t.Pos}"));
        Assert.All(tiles, t => Assert.True(t.IsRestingFrame));
    }
}
