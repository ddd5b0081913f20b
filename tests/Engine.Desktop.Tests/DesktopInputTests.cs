using Microsoft.Xna.Framework.Input.Touch;
using NVector2 = System.Numerics.Vector2;

namespace Kiln.Desktop.Tests;

/// <summary>Fingers on the touch screen as the engine hears them, with an overlay of the host's own in the way.</summary>
public class DesktopInputTests
{
    [Fact]
    public void AFingerThatLandsOnTheOverlayIsKeptFromTheGameUntilItLiftsAndTheOthersGoThrough()
    {
        // The overlay covers the left half of the screen.
        var events = new FrameInput { PressFilter = p => p.X < 640f };
        var input = new DesktopInput(events);
        var heard = new List<(int Id, TouchPhase Phase)>();
        void Frame(params (int Id, TouchLocationState State, float X)[] fingers)
        {
            foreach ((int id, TouchLocationState state, float x) in fingers)
            {
                input.Touch(id, state, new NVector2(x, 300f));
            }
            events.Sample(0);
            heard.AddRange(events.Touches.Select(t => (t.Id, t.Phase)));
        }

        Frame((1, TouchLocationState.Pressed, 100f), (2, TouchLocationState.Pressed, 900f));
        // Finger 1 slides off the overlay onto the board: it is still the overlay's.
        Frame((1, TouchLocationState.Moved, 800f), (2, TouchLocationState.Moved, 950f));
        Frame((1, TouchLocationState.Released, 800f), (2, TouchLocationState.Released, 950f));
        // Lifted, the same id is a new finger: where it lands decides again.
        Frame((1, TouchLocationState.Pressed, 800f));

        Assert.Equal([(2, TouchPhase.Began), (2, TouchPhase.Moved), (2, TouchPhase.Ended), (1, TouchPhase.Began)], heard);
    }
}
