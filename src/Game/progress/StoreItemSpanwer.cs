using System.Numerics;
using Kiln;

namespace Tavrin;

/// <summary>
/// Shows the model chosen in the store as a copy of one of its templates, and remembers the choice in the stored
/// settings under its own name, so that two spawners keep separate choices. A new model takes the place of the
/// one before it, a frame after the old copy was asked to go, so the two are never seen together.
/// </summary>
public class StoreItemSpanwer : Component
{
    public const string KEY_PREFIX = "store-item-spawner-item-selected-";

    public string itemName = "New item";
    public SceneObject? content;
    public SceneObject? item;
    public SceneObject[] itemTemplates = [];

    // A model on its way (the old copy asked to go, the new one not made yet) and where it will stand: a second
    // choice in that frame replaces it rather than adding a second model.
    private Routine? showing;
    private Vector3 showingAt;

    /// <summary>The stored-settings key of this spawner's choice.</summary>
    public string Key => KEY_PREFIX + itemName;

    private int SelectedItem
    {
        get => Runtime.Settings.Read(Key, 0);
        set => Runtime.Settings.Write(Key, value);
    }

    protected override void OnCreate()
    {
        int stored = SelectedItem;
        if (!Fits(stored))
        {
            // The list got shorter since the choice was stored (or was never filled): fall back to the first model.
            Runtime.Logger.Error($"{this}: the stored model {stored} (under \"{Key}\") is not in its list of {itemTemplates.Length}; showing model 0.", this);
            stored = 0;
        }
        if (Fits(stored))
        {
            Show(stored);
        }
    }

    /// <summary>Shows model <paramref name="i"/> in place of the present one; an index outside the list keeps the present one.</summary>
    [Callable]
    public void Item(int i)
    {
        if (!Fits(i))
        {
            Runtime.Logger.Error($"{this}: there is no model {i} (the list holds {itemTemplates.Length}); the model shown stays.", this);
            return;
        }
        Show(i);
    }

    [Callable]
    public void DisplayUI(bool display) => content?.SwitchActive(display);

    private bool Fits(int i) => i >= 0 && i < itemTemplates.Length && itemTemplates[i] is not null;

    private void Show(int i)
    {
        bool pending = showing is { IsRunning: true };
        showing?.Stop();
        showing = StartRoutine(ShowModel(i, pending));
    }

    private IEnumerator<Wait> ShowModel(int i, bool replacesPending)
    {
        if (!replacesPending)
        {
            showingAt = Vector3.Zero;
            if (item is not null && item.IsAlive)
            {
                showingAt = item.Transform.Position;
                item.Destroy();
            }
        }
        yield return Wait.Frame;
        item = Copy(itemTemplates[i], showingAt, Quaternion.Identity);
        SelectedItem = i;
    }
}
