using System.Numerics;

namespace Kiln.Input;

/// <summary>
/// The player's input as the game reads it, sampled once per frame. Screen positions are in pixels with the
/// origin at the bottom-left corner and y growing upwards.
/// </summary>
public interface IInputSource
{
    /// <summary>Takes the state for the frame that is starting; called by the runtime once per frame.</summary>
    void Sample(long frame);

    /// <summary>The primary pointer (left mouse button or first finger) went down this frame.</summary>
    bool PointerWentDown { get; }

    /// <summary>The primary pointer is down this frame.</summary>
    bool PointerHeld { get; }

    /// <summary>The primary pointer went up this frame.</summary>
    bool PointerWentUp { get; }

    Vector2 PointerPosition { get; }

    IReadOnlyList<TouchPoint> Touches { get; }

    bool KeyWentDown(Key key);

    bool KeyHeld(Key key);

    /// <summary>A named axis; "Mouse ScrollWheel" gives the wheel's movement this frame in notches.</summary>
    float Axis(string name);
}
