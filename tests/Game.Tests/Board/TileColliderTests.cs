using System.Numerics;
using Kiln;

namespace Tavrin.Tests.Board;

/// <summary>
/// A tile's collider leads a neighbour ray straight to the tile it was made for. Once that tile part is gone from its
/// object, the ray finds what a look-up of the object finds then: nothing, or a tile part added later.
/// </summary>
public class TileColliderTests : BoardTest
{
    private static readonly Vector2 right = new(1f, 0f);

    [Fact]
    public void ARayFindsTheTileItsColliderObjectHoldsNow()
    {
        Place("A B C");
        Tile left = Text[0, 0];
        Tile middle = Text[1, 0];
        SceneObject holder = middle.Owner;
        Assert.Same(middle, left.GetTile(right));

        middle.Destroy();
        // Until the end of the frame the part is still there.
        Assert.Same(middle, left.GetTile(right));
        Frames();
        Assert.Null(left.GetTile(right));

        Tile later = holder.Add<Tile>(t => t.tileName = "B");
        Assert.Same(later, left.GetTile(right));
        Frames();
        Assert.Same(later, left.GetTile(right));
    }
}
