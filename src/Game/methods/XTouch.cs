using System.Numerics;
using Kiln;

namespace Tavrin;

/// <summary>Touch helpers; being static, they read the input of the runtime that last ran on this thread.</summary>
public static class XTouch
{
    /// <summary>
    /// Twice the first touch's movement since the previous frame while it moves, else zero. <paramref name="lastPos"/>
    /// is only written: it receives the pointer position.
    /// </summary>
    public static Vector2 CalcVelocity(ref Vector2 lastPos)
    {
        IInputSource input = ThreadRuntime.Required.Input;
        Vector2 v = Vector2.Zero;
        Vector2 p = input.PointerPosition;
        IReadOnlyList<TouchPoint> touches = input.Touches;
        if (touches.Count > 0 && touches[0].Phase == TouchPhase.Moved)
        {
            v = 2f * touches[0].Delta;
        }
        lastPos = new Vector2(p.X, p.Y);
        return v;
    }
}
