using Kiln.Core;
using Kiln.Events;
using Kiln.Mathematics;

namespace Kiln.UI;

/// <summary>
/// A pressable UI element; its click listeners run in the order they were added. A press that starts on the
/// button and is let go on it is a click. The button tints the <see cref="UiImage"/> on its object with the look
/// of its state (normal, pointer over it, pressed, not interactable).
/// </summary>
public class Button : Component
{
    private readonly List<Action> listeners = new();

    /// <summary>Listeners wired in the scene file, raised before the ones added in code.</summary>
    public EventList onClick = new();

    public bool interactable = true;

    public Rgba normalTint = Rgba.White;
    public Rgba hoverTint = new(0.9f, 0.9f, 0.9f);
    public Rgba pressedTint = new(0.7f, 0.7f, 0.7f);
    public Rgba disabledTint = new(0.6f, 0.6f, 0.6f, 0.5f);

    /// <summary>The pointer is over the button this frame.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>The keyboard or gamepad has moved to this button: Enter, Space or the pad's A button click it.</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>A press that began on the button is still held.</summary>
    public bool IsPressed { get; internal set; }

    public void AddClickListener(Action listener) => listeners.Add(listener);

    public void RemoveClickListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllClickListeners() => listeners.Clear();

    /// <summary>The tint for the present state.</summary>
    public Rgba CurrentTint => !interactable ? disabledTint : IsPressed && IsHovered ? pressedTint : IsHovered || IsFocused ? hoverTint : normalTint;

    /// <summary>Presses the button, as a click on it would.</summary>
    [Callable]
    public void Click()
    {
        if (!interactable || !IsOn)
        {
            return;
        }
        onClick?.Raise();
        foreach (Action a in listeners.ToArray())
        {
            a();
        }
    }
}
