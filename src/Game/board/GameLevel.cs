using Kiln;
using Tavrin;

/// <summary>The item goal of a level: once as many items have reported their destruction as there were at the start, the level is complete.</summary>
public class GameLevel : ExtendedBehaviour
{
    public int totalItems;

    public int destroyedItems;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        totalItems = Owner.Scene!.FindAll<ItemBase>().Count;
        GameManager.OnItemDestroy += OnItemDestroy;
    }

    protected override void OnDisable()
    {
        // The run controller may be torn down first when the scene goes; there is nothing left to leave then.
        if (global::GameManager.Instance is { } manager)
        {
            manager.OnItemDestroy -= OnItemDestroy;
        }
        base.OnDisable();
    }

    public void OnItemDestroy()
    {
        destroyedItems++;
        if (destroyedItems >= totalItems)
        {
            onLvlCompleted?.Invoke();
        }
    }
}
