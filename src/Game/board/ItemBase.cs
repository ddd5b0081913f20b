using Kiln;
using Tavrin;

/// <summary>A tile that reports when it begins to be destroyed; the level goal counts the reports.</summary>
public class ItemBase : Tile
{
    /// <summary>Bound in the item templates to the notice that the item is being destroyed.</summary>
    [Callable]
    public void OnDestroyBegin() => GameManager.Instance?.OnItemDestroy?.Invoke();
}
