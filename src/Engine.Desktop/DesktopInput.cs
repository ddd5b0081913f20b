using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using NVector2 = System.Numerics.Vector2;

namespace Kiln.Desktop;

/// <summary>
/// The mouse, keyboard and touch screen turned into the engine's input events. Keys arrive as window events, so a
/// tap shorter than a frame still counts; so do mouse clicks, taken from the windowing library's own events where
/// the hook could be set. The mouse position and wheel are read once per frame and their changes become events.
/// Positions are flipped to the engine's bottom-left origin.
/// </summary>
public sealed class DesktopInput
{
    private readonly FrameInput input;
    private readonly Dictionary<int, NVector2> touchPositions = new();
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
