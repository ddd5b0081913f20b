using System.Numerics;
using Kiln.Input;

namespace Kiln.UI;

/// <summary>
/// The input the game reads when there is a UI: the devices' input with the presses that belong to the UI taken
/// out, and so are the keys it used to move between its buttons. Positions, held keys and the wheel pass through.
/// </summary>
public sealed class UiInput : IInputSource
{
    public UiInput(IInputSource devices, UiSystem ui)
    {
        Devices = devices is UiInput inner ? inner.Devices : devices;
        Ui = ui;
    }

    /// <summary>The input as the devices gave it, UI presses included.</summary>
    public IInputSource Devices { get; }

    public UiSystem Ui { get; }

    public void Sample(long frame)
    {
        Devices.Sample(frame);
        Ui.Process(Devices);
    }

    public bool PointerWentDown => Devices.PointerWentDown && !Ui.PressCaptured;

    public bool PointerHeld => Devices.PointerHeld && !Ui.PressCaptured;

    public bool PointerWentUp => Devices.PointerWentUp && !Ui.PressCaptured;

    public Vector2 PointerPosition => Devices.PointerPosition;

    public IReadOnlyList<TouchPoint> Touches => Ui.GameTouches;

    /// <summary>A key the UI used this frame to move between its buttons or click one is not the game's.</summary>
    public bool KeyWentDown(Key key) => Devices.KeyWentDown(key) && !Ui.TookKey(key);

    public bool KeyHeld(Key key) => Devices.KeyHeld(key);

    public float Axis(string name) => Devices.Axis(name);
}
