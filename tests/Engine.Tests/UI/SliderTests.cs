/*
 * Drives a Slider through its Value setter, a scripted pointer drag and SetQuietly, and checks its
 * value, the right anchor of its fill and what its listeners hear. Each test builds its own slider
 * with MakeSlider, whose width of 400 and maximum of 100 make four pixels of travel worth one unit
 * of value.
 */
using System.Numerics;

namespace Kiln.Tests.UI;

public class SliderTests : EngineTest
{
    private Slider MakeSlider()
    {
        var canvas = CreateObject("Canvas");
        canvas.Add<Canvas>();
        var o = CreateObject("Health");
        o.Transform.SetParent(canvas.Transform);
        // x 440..840 at 1280x720.
        o.Add<UiRect>(r => r.size = new Vector2(400f, 40f));
        Slider slider = o.Add<Slider>(s => s.maxValue = 100f);
        var fill = CreateObject("Fill");
        fill.Transform.SetParent(o.Transform);
        slider.fill = fill.Add<UiRect>(r => r.Stretch());
        fill.Add<UiImage>();
        return slider;
    }

    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(40f, 40f)]
    [InlineData(250f, 100f)]
    [InlineData(float.NaN, 0f)]
    public void TheValueStaysWithinTheRange(float set, float expected)
    {
        Slider s = MakeSlider();
        s.Value = set;
        Assert.Equal(expected, s.Value);
        Assert.Equal(expected / 100f, s.fill!.anchorMax.X, 5);
    }

    [Fact]
    public void DraggingAcrossTheSliderSetsTheValueAndTellsTheListenersWithoutReachingTheBoard()
    {
        Slider s = MakeSlider();
        PressCounter board = CreateObject("Board").Add<PressCounter>();
        var heard = new List<float>();
        s.AddValueListener(heard.Add);
        // The left edge is at x 440, so 540 is 100 of 400 pixels in and gives 25, and 740 gives
        // 75. The release at 2000 lies past the right edge and is held to 100.
        Input.At(2, i => i.PointerPress(new Vector2(540f, 360f)));
        Input.At(3, i => i.PointerMove(new Vector2(740f, 360f)));
        Input.At(4, i => i.PointerRelease(new Vector2(2000f, 360f)));
        Frames(5);
        Assert.Equal([25f, 75f, 100f], heard);
        Assert.Equal(0, board.downs);
    }

    [Fact]
    public void WholeNumbersRoundAndAQuietSetTellsNobody()
    {
        Slider s = MakeSlider();
        s.wholeNumbers = true;
        int told = 0;
        s.AddValueListener(_ => told++);
        s.Value = 41.6f;
        Assert.Equal(42f, s.Value);
        // 42.2 rounds to the 42 already held, so no listener is called a second time.
        s.Value = 42.2f;
        s.SetQuietly(10f);
        Assert.Equal(1, told);
        Assert.Equal(10f, s.Value);
    }
}
