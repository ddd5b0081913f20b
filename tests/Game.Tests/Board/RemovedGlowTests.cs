using Kiln;

namespace Tavrin.Tests.Board;

/// <summary>
/// A tile that leaves the board puts its glow out first, however the glow came to be lit: the tile skips a glow it
/// knows to be dark, and must hear of every way one lights up.
/// </summary>
public class RemovedGlowTests : BoardTest
{
    [Theory]
    [InlineData("pressed")]
    [InlineData("shown")]
    [InlineData("switched on")]
    [InlineData("switched on and off")]
    [InlineData("never lit")]
    public void ALeavingTilesGlowIsOutAndItsBodyInItsOwnLook(string how)
    {
        Place(
            ". A B",
            "B A .",
            ". . A",
            "A B A");
        Tile tile = Text[1, 3];
        TileGlow glow = tile.Get<TileGlow>()!;
        Material own = glow.body!.sharedMaterial!;
        switch (how)
        {
            case "pressed":
                tile.Select();
                break;
            case "shown":
                glow.Show(true);
                break;
            case "switched on":
                glow.Enabled = true;
                break;
            case "switched on and off":
                glow.Enabled = true;
                Frames();
                glow.Enabled = false;
                break;
        }
        Frames();

        // The tile falls with its group (none of them stands on the base row).
        Text[0, 2].RemoveAllLinkedTiles();

        Assert.True(tile.IsRemoving);
        Assert.False(glow.Enabled);
        Assert.Same(own, glow.body.sharedMaterial);
        Assert.All(Runtime.Scene.FindAll<MeshRenderer>(), r => Assert.False(r.Owner.Name == TileGlow.NAME && r.IsOn));
    }
}
