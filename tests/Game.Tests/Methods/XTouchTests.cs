/*
 * Feeds scripted touches through a headless runtime and checks the velocity XTouch derives from
 * them. CalcVelocity is given no runtime or input, so a frame must have run with the touches
 * queued before it is called.
 */
using System.Numerics;
using Kiln;

namespace Tavrin.Tests.Methods;

public sealed class XTouchTests : IDisposable
{
    private readonly ScriptedInput input = new();
    private readonly Runtime runtime;

    public XTouchTests() => runtime = new Runtime(new RuntimeOptions { Input = input });

    public void Dispose() => runtime.Dispose();

    /// <summary>
    /// Only a Moved touch counts: its move (3, -2) doubled gives (6, -4). Null stands for no touch
    /// at all.
    /// </summary>
    [Theory]
    [InlineData(null, 0f, 0f)]
    [InlineData(TouchPhase.Moved, 6f, -4f)]
    [InlineData(TouchPhase.Began, 0f, 0f)]
    [InlineData(TouchPhase.Stationary, 0f, 0f)]
    [InlineData(TouchPhase.Ended, 0f, 0f)]
    public void VelocityIsTwiceTheFirstTouchsMoveAndTheLastPositionIsAlwaysWritten(TouchPhase? phase, float vx, float vy)
    {
        input.PointerMove(new Vector2(40f, 50f));
        if (phase is { } p)
        {
            input.Touch(new TouchPoint(0, p, new Vector2(40f, 50f), new Vector2(3f, -2f)));
        }
        runtime.RunFrame(runtime.Time.TargetFrameTime);
        // Starts at a value the pointer never has here, so a missing write shows.
        var last = new Vector2(-1f, -1f);

        Assert.Equal(new Vector2(vx, vy), XTouch.CalcVelocity(ref last));
        Assert.Equal(new Vector2(40f, 50f), last);
    }

    [Fact]
    public void OnlyTheFirstTouchCounts()
    {
        // The first touch rests, though it carries a move; the moving second one must not be used
        // in its place.
        input.Touch(new TouchPoint(3, TouchPhase.Stationary, Vector2.Zero, new Vector2(9f, 9f)));
        input.Touch(new TouchPoint(4, TouchPhase.Moved, Vector2.Zero, new Vector2(1f, 1f)));
        runtime.RunFrame(runtime.Time.TargetFrameTime);
        Vector2 last = default;
        Assert.Equal(Vector2.Zero, XTouch.CalcVelocity(ref last));
    }
}
