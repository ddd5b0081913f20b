namespace Kiln;

/// <summary>A pressable UI element; its click listeners run in the order they were added.</summary>
public class Button : Component
{
    private readonly List<Action> listeners = new();

    /// <summary>Listeners wired in the scene file, raised before the ones added in code.</summary>
    public EventList onClick = new();

    public bool interactable = true;

    public void AddClickListener(Action listener) => listeners.Add(listener);

    public void RemoveClickListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllClickListeners() => listeners.Clear();

    /// <summary>Presses the button, as a click on it would.</summary>
    [Callable]
    public void Click()
    {
        if (!interactable || !IsOn)
        {
            return;
        }
        onClick.Raise();
        foreach (Action a in listeners.ToArray())
        {
            a();
        }
    }
}
