using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using NVector2 = System.Numerics.Vector2;

namespace Kiln.Desktop;

/// <summary>
/// The mouse, keyboard and touch screen turned into the engine's input events. Keys arrive as window events, so a
/// tap shorter than a frame still counts; so do mouse clicks, taken from the windowing library's own events where
/// the hook could be set. The mouse position and wheel are read once per frame and their changes become events.
/// Positions are flipped to the engine's bottom-left origin. The first gamepad's buttons arrive as the pad's keys.
/// </summary>
public sealed class DesktopInput
{
    private readonly FrameInput input;
    private readonly Dictionary<int, NVector2> touchPositions = new();
    private readonly HashSet<Key> padHeld = new();
    private bool mouseDown;
    private int lastWheel;
    private bool wheelKnown;
    private NVector2 lastPosition = new(float.NaN, float.NaN);

    public DesktopInput(FrameInput input) => this.input = input;

    public FrameInput Events => input;

    /// <summary>Where the mouse is, in engine screen pixels.</summary>
    public NVector2 MousePosition { get; private set; }

    /// <summary>
    /// Takes the mouse and touch state for this frame. Presses an overlay of the host's own takes are kept from the
    /// engine by the event input's <see cref="FrameInput.PressFilter"/>.
    /// </summary>
    public void Poll(int screenHeight)
    {
        MouseState m = Mouse.GetState();
        var position = new NVector2(m.X, screenHeight - 1 - m.Y);
        MousePosition = position;
        if (position != lastPosition)
        {
            input.PointerMove(position);
            lastPosition = position;
        }
        if (MouseButtonEvents.Active)
        {
            while (MouseButtonEvents.TryTake(out (bool Down, int X, int Y) change))
            {
                Button(change.Down, new NVector2(change.X, screenHeight - 1 - change.Y));
            }
        }
        else
        {
            Button(m.LeftButton == ButtonState.Pressed, position);
        }
        if (wheelKnown && m.ScrollWheelValue != lastWheel)
        {
            input.Wheel((m.ScrollWheelValue - lastWheel) / 120f);
        }
        lastWheel = m.ScrollWheelValue;
        wheelKnown = true;
        PollTouches(screenHeight);
        PollPad();
    }

    // The first gamepad's buttons, and its stick or direction pad as four directions, become key presses. The
    // stick counts as pushed past half way and as let go below a third, so that it does not flicker at the edge.
    private void PollPad()
    {
        GamePadState pad;
        try
        {
            pad = GamePad.GetState(PlayerIndex.One);
        }
        catch (InvalidOperationException)
        {
            return;
        }
        bool on = pad.IsConnected;
        Vector2 stick = on ? pad.ThumbSticks.Left : Vector2.Zero;
        PadKey(Key.PadA, on && pad.Buttons.A == ButtonState.Pressed);
        PadKey(Key.PadB, on && pad.Buttons.B == ButtonState.Pressed);
        PadKey(Key.PadX, on && pad.Buttons.X == ButtonState.Pressed);
        PadKey(Key.PadY, on && pad.Buttons.Y == ButtonState.Pressed);
        PadKey(Key.PadStart, on && pad.Buttons.Start == ButtonState.Pressed);
        PadKey(Key.PadBack, on && pad.Buttons.Back == ButtonState.Pressed);
        PadKey(Key.PadLeft, on && (pad.DPad.Left == ButtonState.Pressed || Pushed(Key.PadLeft, -stick.X)));
        PadKey(Key.PadRight, on && (pad.DPad.Right == ButtonState.Pressed || Pushed(Key.PadRight, stick.X)));
        PadKey(Key.PadUp, on && (pad.DPad.Up == ButtonState.Pressed || Pushed(Key.PadUp, stick.Y)));
        PadKey(Key.PadDown, on && (pad.DPad.Down == ButtonState.Pressed || Pushed(Key.PadDown, -stick.Y)));
    }

    private bool Pushed(Key direction, float amount) => amount > (padHeld.Contains(direction) ? 0.33f : 0.5f);

    private void PadKey(Key key, bool down)
    {
        if (down && padHeld.Add(key))
        {
            input.KeyPress(key);
        }
        else if (!down && padHeld.Remove(key))
        {
            input.KeyRelease(key);
        }
    }

    private void Button(bool down, NVector2 position)
    {
        if (down && !mouseDown)
        {
            mouseDown = true;
            input.PointerPress(position);
        }
        else if (!down && mouseDown)
        {
            mouseDown = false;
            input.PointerRelease(position);
        }
    }

    private void PollTouches(int screenHeight)
    {
        TouchCollection touches;
        try
        {
            touches = TouchPanel.GetState();
        }
        catch (InvalidOperationException)
        {
            return;
        }
        foreach (TouchLocation t in touches)
        {
            Touch(t.Id, t.State, new NVector2(t.Position.X, screenHeight - 1 - t.Position.Y));
        }
    }

    /// <summary>One finger's state this frame, at <paramref name="position"/> in engine screen pixels.</summary>
    internal void Touch(int id, TouchLocationState state, NVector2 position)
    {
        NVector2 delta = touchPositions.TryGetValue(id, out NVector2 before) ? position - before : NVector2.Zero;
        TouchPhase phase = state switch
        {
            TouchLocationState.Pressed => TouchPhase.Began,
            TouchLocationState.Moved => delta == NVector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved,
            TouchLocationState.Released => TouchPhase.Ended,
            _ => TouchPhase.Cancelled,
        };
        if (phase is TouchPhase.Ended or TouchPhase.Cancelled)
        {
            touchPositions.Remove(id);
        }
        else
        {
            touchPositions[id] = position;
        }
        input.Touch(new TouchPoint(id, phase, position, delta));
    }

    public void KeyDown(Keys key)
    {
        Key k = KeyMap.Of(key);
        if (k != Key.None)
        {
            input.KeyPress(k);
        }
    }

    public void KeyUp(Keys key)
    {
        Key k = KeyMap.Of(key);
        if (k != Key.None)
        {
            input.KeyRelease(k);
        }
    }

    internal static Vector2 TopLeft(NVector2 engine, int screenHeight) => new(engine.X, screenHeight - 1 - engine.Y);
}
