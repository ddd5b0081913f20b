namespace Kiln.Tests.UI;

/// <summary>The drawn icons as shapes: where each covers its square, and how it is shaded from its one colour.</summary>
public class UiShapesTests
{
    private static readonly Rgba cyan = new(0.55f, 0.95f, 1f);

    private static float Brightness(Rgba c) => c.R + c.G + c.B;

    [Theory]
    // The gem: nothing above its table or in its square's corners; its widest row at the girdle; a point below.
    [InlineData(UiShape.Diamond, 0.5f, 0.1f, false)]
    [InlineData(UiShape.Diamond, 0.05f, 0.05f, false)]
    [InlineData(UiShape.Diamond, 0.95f, 0.95f, false)]
    [InlineData(UiShape.Diamond, 0.5f, 0.2f, true)]
    [InlineData(UiShape.Diamond, 0.06f, 0.4f, true)]
    [InlineData(UiShape.Diamond, 0.94f, 0.4f, true)]
    [InlineData(UiShape.Diamond, 0.5f, 0.88f, true)]
    [InlineData(UiShape.Diamond, 0.3f, 0.85f, false)]
    // The coin: a disc filling its square, the corners left clear.
    [InlineData(UiShape.Coin, 0.5f, 0.5f, true)]
    [InlineData(UiShape.Coin, 0.02f, 0.5f, true)]
    [InlineData(UiShape.Coin, 0.5f, 0.98f, true)]
    [InlineData(UiShape.Coin, 0.1f, 0.1f, false)]
    [InlineData(UiShape.Coin, 0.9f, 0.9f, false)]
    public void AnIconCoversItsShapeAndLeavesTheRestOfItsSquareClear(UiShape shape, float u, float v, bool covered) =>
        Assert.Equal(covered, UiShapes.At(shape, u, v, cyan).A > 0f);

    [Fact]
    public void TheGemIsLitFromTheTopLeftItsCrownsMiddleFacetBrightest()
    {
        Rgba table = UiShapes.At(UiShape.Diamond, 0.5f, 0.25f, cyan);
        Rgba crownLeft = UiShapes.At(UiShape.Diamond, 0.15f, 0.36f, cyan);
        Rgba crownRight = UiShapes.At(UiShape.Diamond, 0.85f, 0.36f, cyan);
        Rgba baseLeft = UiShapes.At(UiShape.Diamond, 0.3f, 0.5f, cyan);
        Rgba baseRight = UiShapes.At(UiShape.Diamond, 0.7f, 0.5f, cyan);
        Assert.True(Brightness(table) > Brightness(crownLeft) && Brightness(crownLeft) > Brightness(crownRight));
        Assert.True(Brightness(baseLeft) > Brightness(baseRight));
        Assert.True(Brightness(baseRight) < Brightness(cyan) && Brightness(table) > Brightness(cyan));
    }

    [Fact]
    public void TheCoinHasADarkerRimAndARaisedStarInItsFace()
    {
        Rgba gold = new(1f, 0.84f, 0.3f);
        Rgba face = UiShapes.At(UiShape.Coin, 0.5f, 0.66f, gold);
        Rgba rim = UiShapes.At(UiShape.Coin, 0.5f, 0.95f, gold);
        Rgba star = UiShapes.At(UiShape.Coin, 0.5f, 0.5f, gold);
        Rgba tip = UiShapes.At(UiShape.Coin, 0.5f, 0.28f, gold);
        Rgba notch = UiShapes.At(UiShape.Coin, 0.5f + 0.2f * MathF.Sin(MathF.PI / 5f), 0.5f - 0.2f * MathF.Cos(MathF.PI / 5f), gold);
        Assert.True(Brightness(rim) < Brightness(face));
        Assert.True(Brightness(star) > Brightness(face));
        // The star reaches out to its points and is cut in between them.
        Assert.True(Brightness(tip) > Brightness(face) + 0.05f);
        Assert.True(Brightness(notch) < Brightness(tip) - 0.05f);
    }

    [Fact]
    public void TheRectangleIsItsColourEverywhere() =>
        Assert.Equal(cyan, UiShapes.At(UiShape.Rectangle, 0.01f, 0.99f, cyan));
}
