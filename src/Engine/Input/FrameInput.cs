using System.Numerics;

namespace Kiln.Input;

/// <summary>
/// Input state built from events: pointer presses and releases, moves, keys and wheel notches. Events that arrive
/// between two samples all count in the next frame, so a press shorter than a frame is never lost. The desktop
/// devices and the scripted input both feed it.
/// </summary>
public class FrameInput : IInputSource
{
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> pendingDown = new();
    private readonly HashSet<Key> pendingUp = new();
    private readonly HashSet<Key> wentDown = new();
    private readonly List<TouchPoint> touches = new();
    private readonly List<TouchPoint> pendingTouches = new();
    // Fingers whose press the filter took: kept from the game until they lift.
    private readonly HashSet<int> heldTouches = new();
    private bool pointerDown;
    private bool pendingPress;
    private bool pendingRelease;
    private float pendingWheel;
    private float wheel;
    private Vector2 pendingPosition;

    public bool PointerWentDown { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerWentUp { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    public IReadOnlyList<TouchPoint> Touches => touches;

    public virtual void Sample(long frame)
    {
        PointerWentDown = pendingPress;
        PointerWentUp = pendingRelease;
        // A press and release inside one frame: down and up both show, and the pointer counts as held for it.
        PointerHeld = pointerDown || pendingPress;
        PointerPosition = pendingPosition;
        pendingPress = false;
        pendingRelease = false;

        wentDown.Clear();
        foreach (Key k in pendingDown)
        {
            wentDown.Add(k);
        }
        pendingDown.Clear();
        foreach (Key k in pendingUp)
        {
            held.Remove(k);
        }
        pendingUp.Clear();

        wheel = pendingWheel;
        pendingWheel = 0f;

        touches.Clear();
        touches.AddRange(pendingTouches);
        pendingTouches.Clear();
    }

    public bool KeyWentDown(Key key) => wentDown.Contains(key);

    public bool KeyHeld(Key key) => held.Contains(key) || wentDown.Contains(key);

    public float Axis(string name) => name == InputAxes.SCROLL_WHEEL ? wheel : 0f;

    /// <summary>
    /// Asked about every press and every finger that lands before the game hears of it: true keeps the press and
    /// its release, or the finger until it lifts, from the game (a host's overlay took it). Presses from a script
    /// pass through it as the device's do.
    /// </summary>
    public Func<Vector2, bool>? PressFilter { get; set; }

    public void PointerPress(Vector2 position)
    {
        pendingPosition = position;
        if (!pointerDown && PressFilter?.Invoke(position) != true)
        {
            pointerDown = true;
            pendingPress = true;
        }
    }

    public void PointerMove(Vector2 position) => pendingPosition = position;

    public void PointerRelease(Vector2 position)
    {
        pendingPosition = position;
        if (pointerDown)
        {
            pointerDown = false;
            pendingRelease = true;
        }
    }

    public void PointerRelease() => PointerRelease(pendingPosition);

    public void KeyPress(Key key)
    {
        if (held.Add(key))
        {
            pendingDown.Add(key);
        }
        pendingUp.Remove(key);
    }

    public void KeyRelease(Key key) => pendingUp.Add(key);

    /// <summary>A key pressed and let go before the next frame: it shows as gone down in that frame.</summary>
    public void KeyTap(Key key)
    {
        KeyPress(key);
        KeyRelease(key);
    }

    public void Wheel(float notches) => pendingWheel += notches;

    public void Touch(TouchPoint touch)
    {
        if (touch.Phase == TouchPhase.Began && PressFilter?.Invoke(touch.Position) == true)
        {
            heldTouches.Add(touch.Id);
        }
        if (heldTouches.Contains(touch.Id))
        {
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Cancelled)
            {
                heldTouches.Remove(touch.Id);
            }
            return;
        }
        pendingTouches.Add(touch);
    }
}
