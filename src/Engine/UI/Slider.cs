namespace Kiln;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, shown by a fill rectangle that grows from
/// the left and an optional handle; dragging across the slider's rectangle sets the value.
/// </summary>
public sealed class Slider : Component
{
    private readonly List<Action<float>> listeners = new();

    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public bool interactable = true;

    private float value;

    /// <summary>Stretched from the left edge to the value's share of the width.</summary>
    public UiRect? fill;

    /// <summary>Moved so that its anchors sit at the value's share of the width.</summary>
    public UiRect? handle;

    /// <summary>Raised with the new value after it changed.</summary>
    public EventList onValueChanged = new();

    /// <summary>
    /// The value, kept within the range (and rounded, with <see cref="wholeNumbers"/>). Files and copies set it
    /// after the range; until the slider has come to life in a scene nobody is told of a change.
    /// </summary>
    [Editable]
    public float Value
    {
        get => Clamp(value);
        set => Set(value);
    }

    /// <summary>The value's share of the range, from 0 to 1.</summary>
    public float NormalisedValue
    {
        get => maxValue > minValue ? (Value - minValue) / (maxValue - minValue) : 0f;
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void AddValueListener(Action<float> listener) => listeners.Add(listener);

    public void RemoveValueListener(Action<float> listener) => listeners.Remove(listener);

    /// <summary>Sets the value without telling the listeners.</summary>
    public void SetQuietly(float newValue)
    {
        value = Clamp(newValue);
        Refresh();
    }

    private void Set(float newValue)
    {
        if (!created)
        {
            // A slider being read from a file or copied has no listeners yet, and its events must not run half-built.
            SetQuietly(newValue);
            return;
        }
        float before = Clamp(value);
        value = Clamp(newValue);
        Refresh();
        if (value != before)
        {
            onValueChanged?.Raise();
            foreach (Action<float> a in listeners.ToArray())
            {
                a(value);
            }
        }
    }

    private float Clamp(float v)
    {
        float lo = Math.Min(minValue, maxValue);
        float hi = Math.Max(minValue, maxValue);
        v = float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    /// <summary>Lays out the fill and the handle for the present value.</summary>
    public void Refresh()
    {
        float share = NormalisedValue;
        if (fill is not null)
        {
            fill.anchorMin = new(0f, fill.anchorMin.Y);
            fill.anchorMax = new(share, fill.anchorMax.Y);
        }
        if (handle is not null)
        {
            handle.anchorMin = new(share, handle.anchorMin.Y);
            handle.anchorMax = new(share, handle.anchorMax.Y);
        }
    }

    protected override void OnEnable() => Refresh();
}
