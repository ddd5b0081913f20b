/*
 * Checks that pointer presses and touches go either to the UI or to the game, never to both, and
 * that a button clicks and changes its tint accordingly. The constructor places one button in the
 * top right corner and a PressCounter that records what the game sees. Tests script input for
 * given frame numbers with Input.At, then run Frames past the last of them and compare the clicks
 * with the board's counts. Frame numbers start at 1, so an event for frame 2 leaves one idle frame
 * before it.
 */
using System.Numerics;

namespace Kiln.Tests.UI;

public class ButtonInputTests : EngineTest
{
    // At 1280x720 with the reference resolution, the button covers x 1040..1260 and y 630..700.
    private static readonly Vector2 onButton = new(1150f, 665f);
    private static readonly Vector2 onBoard = new(640f, 360f);

    private readonly Button button;
    private readonly PressCounter board;
    private int clicks;

    public ButtonInputTests()
    {
        board = CreateObject("Board").Add<PressCounter>();
        var canvas = CreateObject("Canvas");
        canvas.Add<Canvas>();
        var o = CreateObject("Start");
        o.Transform.SetParent(canvas.Transform);
        // Pinned to the top right corner, 20 in from both edges: x runs from 1280 - 20 - 220 =
        // 1040 and y from 720 - 20 - 70 = 630.
        o.Add<UiRect>(r => r.Pin(new Vector2(1f, 1f), new Vector2(220f, 70f), new Vector2(-20f, -20f)));
        o.Add<UiImage>();
        button = o.Add<Button>();
        button.AddClickListener(() => clicks++);
    }

    private void Press(long frame, Vector2 at) => Input.At(frame, i => i.PointerPress(at));

    private void Release(long frame, Vector2 at) => Input.At(frame, i => i.PointerRelease(at));

    [Fact]
    public void AClickOnTheButtonCallsItsListenerOnceAndNeverReachesTheBoard()
    {
        Press(2, onButton);
        Release(5, onButton);
        Frames(8);
        Assert.Equal(1, clicks);
        // The held frames are checked as well, so the press must stay hidden for its whole length
        // and not just when it begins.
        Assert.Equal((0, 0, 0), (board.downs, board.heldFrames, board.ups));
    }

    [Fact]
    public void APressOnTheBoardReachesTheBoardAndClicksNothing()
    {
        Press(2, onBoard);
        Release(4, onBoard);
        Frames(6);
        Assert.Equal(0, clicks);
        // Pressed in frame 2 and released in frame 4, the pointer is held in frames 2 and 3, hence
        // 2 held frames.
        Assert.Equal((1, 2, 1), (board.downs, board.heldFrames, board.ups));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void APressThatStartsOrEndsOffTheButtonIsNoClick(bool startOnButton, bool endOnButton)
    {
        Press(2, startOnButton ? onButton : onBoard);
        // Crosses the button's edge while the pointer is down, so press and release fall on
        // different sides.
        Input.At(3, i => i.PointerMove(endOnButton ? onButton : onBoard));
        Release(4, endOnButton ? onButton : onBoard);
        Frames(6);
        Assert.Equal(0, clicks);
        // The press belongs to where it began: a press begun on the button stays the UI's even off it.
        Assert.Equal(startOnButton ? 0 : 1, board.downs);
        // The release follows the press: begun on the board, it reaches the board even when it
        // ends over the button.
        Assert.Equal(startOnButton ? 0 : 1, board.ups);
    }

    [Fact]
    public void APressAndReleaseInsideOneFrameIsOneClick()
    {
        // Both events arrive before the UI looks at frame 3, so a check of the held state alone
        // would miss the click.
        Input.At(3, i =>
        {
            i.PointerPress(onButton);
            i.PointerRelease(onButton);
        });
        Frames(5);
        Assert.Equal(1, clicks);
        Assert.Equal(0, board.downs);
    }

    [Fact]
    public void TheGameCanAskWhetherThePointerIsOverTheUi()
    {
        var seen = new List<bool>();
        CreateObject("Asker").Add<Probe>(p => p.seen = seen);
        Input.At(2, i => i.PointerMove(onButton));
        Input.At(3, i => i.PointerMove(onBoard));
        Frames(3);
        // One entry per frame: the pointer starts off the button, is moved onto it for frame 2 and
        // away again for frame 3.
        Assert.Equal([false, true, false], seen);
    }

    [Fact]
    public void TheButtonShowsHoverAndPressedLooks()
    {
        UiImage image = button.Owner.Get<UiImage>()!;
        Input.At(2, i => i.PointerMove(onButton));
        Press(3, onButton);
        Release(4, onButton);
        // Frames run one at a time here, because each look lasts a single frame: normal in 1,
        // hover in 2, pressed in 3.
        Frames(1);
        Assert.Equal(button.normalTint, image.tint);
        Frames(1);
        Assert.Equal(button.hoverTint, image.tint);
        Frames(1);
        Assert.True(button.IsPressed);
        Assert.Equal(button.pressedTint, image.tint);
        Frames(1);
        Assert.False(button.IsPressed);
        // After the release the pointer still rests on the button, so the tint returns to hover
        // and not to normal.
        Assert.Equal(button.hoverTint, image.tint);
    }

    [Fact]
    public void ADisabledButtonStillShieldsTheBoardButDoesNotClick()
    {
        button.interactable = false;
        Press(2, onButton);
        Release(3, onButton);
        Frames(4);
        Assert.Equal(0, clicks);
        // Disabling stops the click but not the hit, so a press on a greyed-out button does not
        // fall through to the board behind it.
        Assert.Equal(0, board.downs);
        Assert.Equal(button.disabledTint, button.Owner.Get<UiImage>()!.tint);
    }

    [Fact]
    public void AHiddenButtonNeitherClicksNorShieldsTheBoard()
    {
        button.Owner.IsActive = false;
        Press(2, onButton);
        Release(3, onButton);
        Frames(4);
        Assert.Equal(0, clicks);
        // An inactive button takes no part in hit testing, so the same press at the same point now
        // belongs to the game.
        Assert.Equal(1, board.downs);
    }

    [Fact]
    public void AFingerThatLandsOnTheUiIsKeptFromTheGameUntilItLifts()
    {
        var touches = new List<int>();
        CreateObject("Finger").Add<TouchProbe>(p => p.seen = touches);
        Input.At(2, i =>
        {
            // Finger 1 lands on the button and finger 2 on the board in the same frame, so
            // ownership has to be decided per finger.
            i.Touch(new TouchPoint(1, TouchPhase.Began, onButton, Vector2.Zero));
            i.Touch(new TouchPoint(2, TouchPhase.Began, onBoard, Vector2.Zero));
        });
        Input.At(3, i =>
        {
            i.Touch(new TouchPoint(1, TouchPhase.Moved, onBoard, onBoard - onButton));
            i.Touch(new TouchPoint(2, TouchPhase.Ended, onBoard, Vector2.Zero));
        });
        Input.At(4, i => i.Touch(new TouchPoint(1, TouchPhase.Ended, onBoard, Vector2.Zero)));
        // Finger 1 lifted in frame 4, which ends the UI's claim on its id. This new touch begins
        // on the board and is the game's.
        Input.At(5, i => i.Touch(new TouchPoint(1, TouchPhase.Began, onBoard, Vector2.Zero)));
        Frames(5);
        // Frames 2 and 3 show finger 2 only, frame 4 shows nothing although finger 1 ends over the
        // board, and frame 5 shows finger 1.
        Assert.Equal([2, 2, 1], touches);
    }

    [Fact]
    public void ReplacingTheRuntimesInputDoesNotLetUiPressesThrough()
    {
        var fresh = new ScriptedInput();
        // The UI must hold back presses on whatever input the runtime currently uses, not just on
        // the one it started with.
        Runtime.Input = fresh;
        Frames(1);
        // Frame 1 has already run, so the events for frames 3 and 4 fall within the four frames
        // that follow.
        fresh.At(3, i => i.PointerPress(onButton));
        fresh.At(4, i => i.PointerRelease(onButton));
        Frames(4);
        Assert.Equal(1, clicks);
        Assert.Equal(0, board.downs);
    }

    private sealed class Probe : Component
    {
        /// <summary>
        /// Replaced by the test's own list in the Add callback, which lets the test read the
        /// results without keeping the component.
        /// </summary>
        public List<bool> seen = new();

        protected override void OnFrame() => seen.Add(UiSystem.IsPointerOverUi(Runtime));
    }

    private sealed class TouchProbe : Component
    {
        public List<int> seen = new();

        protected override void OnFrame()
        {
            foreach (TouchPoint t in Input.Touches)
            {
                // One entry per visible touch per frame, with no mark between frames, so a frame
                // without touches leaves no trace in the list.
                seen.Add(t.Id);
            }
        }
    }
}
