/*
 * Checks the arithmetic of UI layout: the scale a canvas derives from the window, the pixel
 * rectangles of anchored elements, and which element lies under a point. Tests set
 * Runtime.ScreenSize, build canvases and elements with MakeCanvas and Child, and read Scale,
 * ScreenRect or HitTest. They call no Frames, so these results must follow from the current values
 * when asked for. Coordinates are in pixels with y pointing up.
 */
using System.Numerics;

namespace Kiln.Tests.UI;

public class LayoutTests : EngineTest
{
    private Canvas MakeCanvas(float match = 0.5f) => CreateObject("Canvas").Add<Canvas>(c => c.match = match);

    /// <summary>
    /// The element gets its parent before setup runs. The parent can be the canvas or another
    /// element, which is how nested layouts are built.
    /// </summary>
    private UiRect Child(Component parent, Action<UiRect> setup)
    {
        var o = CreateObject("Element");
        o.Transform.SetParent(parent.Transform);
        return o.Add(setup);
    }

    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(640, 360, 0f, 0.5f)]
    [InlineData(2560, 720, 0f, 2f)]
    [InlineData(2560, 720, 1f, 1f)]
    [InlineData(2560, 720, 0.5f, 1.41421f)]
    public void TheCanvasScalesItsReferenceResolutionToTheScreen(int width, int height, float match, float scale)
    {
        Runtime.ScreenSize = new Int2(width, height);
        // Match 0 takes the width's ratio, 1 the height's, and values between blend them as
        // powers: 2560x720 gives ratios 2 and 1, and at 0.5 that is 2^0.5 * 1^0.5 = 1.41421.
        Assert.Equal(scale, MakeCanvas(match).Scale, 4);
    }

    // A short, wide window takes the height's scale; the player's own size multiplies whatever the window gives.
    [Theory]
    [InlineData(1000, 300, 1f, 0.41667f)]
    [InlineData(400, 700, 1f, 0.5512f)]
    [InlineData(1920, 1080, 1f, 1.5f)]
    [InlineData(2560, 720, 1f, 1f)]
    [InlineData(1000, 300, 1.5f, 0.625f)]
    [InlineData(1280, 720, 0f, 1f)]
    public void ACanvasCappedByHeightNeverOutgrowsTheWindowsHeight(int width, int height, float user, float scale)
    {
        Runtime.ScreenSize = new Int2(width, height);
        Canvas canvas = MakeCanvas();
        canvas.capByHeight = true;
        canvas.userScale = user;
        // The blended scale is limited to the height's ratio before the user's factor applies:
        // 1000x300 blends to 0.5705, is cut to 300 / 720 = 0.41667, and times 1.5 gives 0.625. At
        // 400x700 the blend, 0.5512, is already below the limit. A user scale of 0 counts as 1.
        Assert.Equal(scale, canvas.Scale, 4);
    }

    [Theory]
    // 690 units of content in a 720-pixel window: 150 % grows only until it fills the height, 75 % shrinks as asked,
    // a tall window leaves room for all of 150 %, and a window too low for the content keeps the window's own size.
    [InlineData(1280, 720, 1.5f, 1.04348f)]
    [InlineData(1280, 720, 0.75f, 0.75f)]
    [InlineData(1280, 2160, 1.5f, 2.59808f)]
    [InlineData(1280, 600, 1.5f, 0.86957f)]
    [InlineData(1000, 300, 1.5f, 0.43478f)]
    public void APlayersLargerSizeGrowsACanvasOnlyAsFarAsItsContentStillFitsTheHeight(int width, int height, float user, float scale)
    {
        Runtime.ScreenSize = new Int2(width, height);
        Canvas canvas = MakeCanvas();
        canvas.capByHeight = true;
        canvas.contentHeight = 690f;
        canvas.userScale = user;
        // The limit is the window's height over the content's: 720 / 690 = 1.04348 replaces the
        // 1.5 asked for. At 1280x2160 the blend of 1 and 3 is 1.73205, and times 1.5 it stays
        // under 2160 / 690 = 3.13.
        Assert.Equal(scale, canvas.Scale, 4);
    }

    [Theory]
    [InlineData(1280, 720, 1040f, 630f, 220f, 70f)]
    [InlineData(2560, 1440, 2080f, 1260f, 440f, 140f)]
    [InlineData(1920, 720, 1680f, 630f, 220f, 70f)]
    public void APinnedBoxKeepsItsCornerAndScalesWithTheCanvas(int width, int height, float x, float y, float w, float h)
    {
        Runtime.ScreenSize = new Int2(width, height);
        UiRect box = Child(MakeCanvas(match: 1f), r => r.Pin(new Vector2(1f, 1f), new Vector2(220f, 70f), new Vector2(-20f, -20f)));
        // With match 1 only the height sets the scale. At 2560x1440 it is 2, so size and margin
        // double: x = 2560 - 40 - 440 = 2080.
        Assert.Equal(new PixelRect(x, y, w, h), box.ScreenRect);
    }

    [Fact]
    public void StretchedAnchorsFollowTheParentAndAChildSitsInsideItsParent()
    {
        Runtime.ScreenSize = new Int2(1000, 500);
        Canvas canvas = MakeCanvas(match: 0f);
        // Equal to the screen size, so the scale is 1 and the numbers below are plain pixels.
        canvas.referenceResolution = new Int2(1000, 500);
        UiRect panel = Child(canvas, r =>
        {
            r.anchorMin = new Vector2(0.1f, 0.2f);
            r.anchorMax = new Vector2(0.9f, 0.8f);
            r.size = new Vector2(-20f, 0f);
        });
        // The anchors span x 100 to 900 and y 100 to 400. The size is added to that span, so -20
        // makes it 780 wide, and the centred pivot takes 10 from each side.
        Assert.Equal(new PixelRect(110f, 100f, 780f, 300f), panel.ScreenRect);

        UiRect fill = Child(panel, r => r.Stretch());
        Assert.Equal(panel.ScreenRect, fill.ScreenRect);

        // Bottom-left corner of the panel, 10 in from each side, pivot at its own bottom-left.
        UiRect corner = Child(panel, r =>
        {
            r.anchorMin = r.anchorMax = r.pivot = Vector2.Zero;
            r.offset = new Vector2(10f, 10f);
            r.size = new Vector2(50f, 40f);
        });
        Assert.Equal(new PixelRect(120f, 110f, 50f, 40f), corner.ScreenRect);
    }

    [Fact]
    public void TheTopmostElementUnderThePointerWinsAndLaterCanvasesLieOnTop()
    {
        Canvas low = MakeCanvas();
        Canvas high = MakeCanvas();
        high.sortOrder = 5;
        UiRect back = Child(high, r => r.Stretch());
        back.Owner.Add<UiImage>();
        // Made after the element on the higher canvas, so creation order alone would put it on
        // top. The sort order has to decide.
        UiRect front = Child(low, r => r.Stretch());
        front.Owner.Add<UiImage>();
        UiRect label = Child(back, r => r.Stretch());
        label.Owner.Add<TextLabel>();
        UiSystem ui = UiSystem.Of(Runtime);

        // The label catches nothing; the image under it on the higher canvas does.
        Assert.Same(back.Owner, ui.HitTest(new Vector2(10f, 10f)));
        // An image that catches nothing lets the pointer through, here to the lower canvas.
        back.Owner.Get<UiImage>()!.catchesPointer = false;
        Assert.Same(front.Owner, ui.HitTest(new Vector2(10f, 10f)));
        Assert.Null(ui.HitTest(new Vector2(-5f, 10f)));
    }
}
