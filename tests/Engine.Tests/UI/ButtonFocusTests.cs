/*
 * Drives buttons by keyboard and gamepad and checks which one has the focus, which is clicked, and
 * which keys still reach the game. The constructor builds three buttons in a column and a
 * KeyCounter that stands for the game. Each Tap plays one key in one frame, after which the tests
 * read the focused button's name, the list of clicks and the counter. A key the UI uses must not
 * show up in the counter.
 */
using System.Numerics;

namespace Kiln.Tests.UI;

/// <summary>Buttons reached and clicked without the pointer: Tab, the arrows and the gamepad.</summary>
public class ButtonFocusTests : EngineTest
{
    private readonly List<string> clicked = [];
    private readonly Button[] buttons;
    private readonly KeyCounter game;

    public ButtonFocusTests()
    {
        game = CreateObject("Game").Add<KeyCounter>();
        var canvas = CreateObject("Canvas");
        canvas.Add<Canvas>();
        buttons = [Add(canvas, "Play", 0f), Add(canvas, "Store", -100f), Add(canvas, "Quit", -200f)];
    }

    /// <summary>
    /// The offset is measured with y pointing up, so 0, -100 and -200 place the buttons from top to
    /// bottom in the order they are created.
    /// </summary>
    private Button Add(SceneObject canvas, string name, float y)
    {
        var o = CreateObject(name);
        o.Transform.SetParent(canvas.Transform);
        o.Add<UiRect>(r => r.Pin(new Vector2(0.5f, 0.5f), new Vector2(200f, 60f), new Vector2(0f, y)));
        o.Add<UiImage>();
        Button b = o.Add<Button>();
        b.AddClickListener(() => clicked.Add(name));
        return b;
    }

    /// <summary>
    /// Runs a frame per key, so consecutive taps are handled one after the other and not as keys
    /// pressed together.
    /// </summary>
    private void Tap(Key key)
    {
        Input.KeyTap(key);
        Frames(1);
    }

    private string? Focused => UiSystem.Of(Runtime).FocusedButton?.Owner.Name;

    [Fact]
    public void TabAndTheArrowsWalkTheButtonsInOrderRoundAndBack()
    {
        Frames(1);
        Assert.Null(Focused);
        Tap(Key.Tab);
        Assert.Equal("Play", Focused);
        Tap(Key.Down);
        Assert.Equal("Store", Focused);
        // From Store, PadDown goes to Quit, and the Tab after it wraps round to Play.
        Tap(Key.PadDown);
        Tap(Key.Tab);
        Assert.Equal("Play", Focused);
        Input.KeyPress(Key.LeftShift);
        // Shift reverses Tab, so from Play, the first button, it wraps to Quit, the last.
        Tap(Key.Tab);
        Input.KeyRelease(Key.LeftShift);
        Assert.Equal("Quit", Focused);
        Tap(Key.Up);
        Assert.Equal("Store", Focused);
        Assert.True(buttons[1].IsFocused);
        Assert.Equal(buttons[1].hoverTint, buttons[1].Owner.Get<UiImage>()!.tint);
        Assert.Empty(clicked);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.PadA)]
    public void TheClickKeysClickTheButtonReachedOrTheFirstAndTheGameNeverSeesThem(Key click)
    {
        Frames(1);
        // Nothing has the focus yet, so the click goes to the first button, Play. Right then moves
        // on to Store.
        Tap(click);
        Tap(Key.Right);
        Tap(click);
        Assert.Equal(["Play", "Store"], clicked);
        Assert.Equal(0, game.keys);
    }

    [Fact]
    public void WithNoButtonToClickTheKeysAreTheGameSAndNothingIsFocused()
    {
        Frames(1);
        // Focuses Play and is kept from the game, so the count of 2 below comes from Right and
        // Enter alone.
        Tap(Key.Tab);
        foreach (Button b in buttons)
        {
            // With no button left to click, the focus gained by Tab has to be dropped too.
            b.interactable = false;
        }
        Tap(Key.Right);
        Tap(Key.Enter);
        Assert.Null(Focused);
        Assert.Equal(2, game.keys);
        Assert.Empty(clicked);
    }

    [Fact]
    public void WhileTheGamePlaysByTheArrowsTheyReachTheButtonsOnlyAfterTab()
    {
        UiSystem.Of(Runtime).GameTakesDirections = true;
        Frames(1);
        Tap(Key.Right);
        Tap(Key.Enter);
        Assert.Null(Focused);
        // Right and Enter both went to the game. The count stays 2 to the end, because after Tab
        // the UI keeps the same keys for itself.
        Assert.Equal(2, game.keys);

        Tap(Key.Tab);
        Tap(Key.Right);
        Tap(Key.Enter);
        Assert.Equal(["Store"], clicked);
        Assert.Equal(2, game.keys);
    }

    private sealed class KeyCounter : Component
    {
        public int keys;

        protected override void OnFrame()
        {
            // Only the keys listed here are counted. A test that needs to know whether another
            // key, such as Up, reaches the game must add it first.
            foreach (Key k in new[] { Key.Tab, Key.Right, Key.Down, Key.Enter, Key.Space, Key.PadA, Key.PadDown })
            {
                if (Input.KeyWentDown(k))
                {
                    keys++;
                }
            }
        }
    }
}
