/*
 * Checks how input events become per-frame state. Presses, releases and key taps arrive between
 * frames, and Sample, called with the frame number, turns what has gathered into the went-down,
 * held and went-up answers for that frame. The first two tests feed FrameInput directly; the
 * others go through InputScript, which parses text into a ScriptedInput that plays its actions as
 * frames are sampled.
 */
using System.Numerics;

namespace Kiln.Tests.Input;

public class InputTests
{
    [Fact]
    public void APressAndReleaseInsideOneFrameStillShowInThatFrame()
    {
        var input = new FrameInput();
        input.PointerPress(new Vector2(10, 20));
        input.PointerRelease(new Vector2(12, 20));
        input.KeyTap(Key.S);
        input.Sample(1);
        // A click that begins and ends between two samples still counts as held for this one
        // frame. The next sample brings no events, so all of it must clear.
        Assert.True(input.PointerWentDown && input.PointerWentUp && input.PointerHeld);
        Assert.True(input.KeyWentDown(Key.S));
        input.Sample(2);
        Assert.False(input.PointerWentDown || input.PointerWentUp || input.PointerHeld || input.KeyWentDown(Key.S) || input.KeyHeld(Key.S));
    }

    [Fact]
    public void APressTheFilterTakesNeverReachesTheGameNorDoesItsRelease()
    {
        // The filter takes presses left of x = 100. The press at 10 is swallowed together with its
        // later release, while the one at 300 passes, so a taken press doesn't block the next.
        var input = new FrameInput { PressFilter = p => p.X < 100 };
        input.PointerPress(new Vector2(10, 20));
        input.Sample(1);
        input.PointerRelease(new Vector2(10, 20));
        input.Sample(2);
        Assert.False(input.PointerWentDown || input.PointerHeld || input.PointerWentUp);
        input.PointerPress(new Vector2(300, 20));
        input.Sample(3);
        Assert.True(input.PointerWentDown);
    }

    [Fact]
    public void AScriptAppliesEachActionJustBeforeItsFrameWithTheOriginAtTheBottom()
    {
        var input = new ScriptedInput();
        // Script positions count y from the top, so with a height of 720 the 700 is read back as
        // 20. Comments and the empty line do no harm.
        InputScript.Parse("# a drag\n2 down 100 700\n3 move 160 700  # sideways\n4 up 160 700\n\n5 key s\n6 wheel -1\n", "drag.txt", input, () => new Int2(1280, 720));
        var seen = new List<string>();
        for (long f = 1; f <= 6; f++)
        {
            input.Sample(f);
            // Packs one frame into a string: D, H, U and S for down, held, up and the S key, then
            // the wheel, then the position. Frame 4 shows U without H, because its press came in
            // an earlier frame.
            seen.Add($"{f}:{(input.PointerWentDown ? "D" : "")}{(input.PointerHeld ? "H" : "")}{(input.PointerWentUp ? "U" : "")}{(input.KeyWentDown(Key.S) ? "S" : "")}{input.Axis(InputAxes.SCROLL_WHEEL)}@{input.PointerPosition.X},{input.PointerPosition.Y}");
        }
        Assert.Equal(new[] { "1:0@0,0", "2:DH0@100,20", "3:H0@160,20", "4:U0@160,20", "5:S0@160,20", "6:-1@160,20" }, seen);
    }

    /// <summary>
    /// Blank lines count towards the line number, and frame 0 is refused. The comma rows matter
    /// because .NET's enum parsing accepts a list such as "A,B" as one combined value.
    /// </summary>
    [Theory]
    [InlineData("x down 1 2", "run.txt:1: expected a frame number")]
    [InlineData("\n3 jump", "run.txt:2: expected 'down x y'")]
    [InlineData("3 key Banana", "run.txt:1: 'Banana' is not a key name")]
    [InlineData("3 down 1 y", "run.txt:1: 'y' is not a number")]
    [InlineData("0 key S", "run.txt:1: expected a frame number")]
    [InlineData("3 key A,B", "run.txt:1: 'A,B' is not a key name")]
    [InlineData("3 press N, B", "run.txt:1: expected 'down x y'")]
    [InlineData("3 release Left,Right", "run.txt:1: 'Left,Right' is not a key name")]
    public void ABadLineNamesTheFileTheLineAndTheProblem(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text, "run.txt", new ScriptedInput(), () => new Int2(100, 100)));
        Assert.StartsWith(message, e.Message);
    }
}
