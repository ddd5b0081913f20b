using System.Numerics;
using Kiln;

namespace Tavrin.Tests.Board;

/// <summary>
/// Tiles that fall in one frame leave their dust through one shared copy of the dust template: each tile still gets
/// its whole puff, starting where it stood; tiles falling in a later frame get a copy of their own.
/// </summary>
public class FallingDustTests : BoardTest
{
    private List<Particles> Dust() =>
        Runtime.Scene.FindAll<Particles>().Where(p => p.Owner.Name.StartsWith("Dust", StringComparison.Ordinal)).ToList();

    [Fact]
    public void EveryFallingTileOfAFrameGetsItsWholePuffFromOneCopy()
    {
        Place(
            ". A B",
            "B A .",
            ". . A",
            "A B A");
        int puff = Text[1, 3].Get<TileBurst>()!.dustCount;
        Vector3[] group = [new(1f, 3f, 0f), new(2f, 3f, 0f), new(1f, 2f, 0f), new(0f, 2f, 0f)];

        Text[1, 3].RemoveAllLinkedTiles();

        Particles dust = Assert.Single(Dust());
        Assert.Equal(puff * group.Length, dust.Live.Count);
        Assert.All(group, at => Assert.Equal(puff, dust.Live.Count(p => p.position == at)));
        Frames();
        Assert.All(group, at => Assert.Null(Text.At((int)at.X, (int)at.Y)));

        Text[0, 0].RemoveAllLinkedTiles();

        Assert.Equal(2, Dust().Count);
    }
}
