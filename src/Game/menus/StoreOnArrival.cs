using Kiln;

namespace Tavrin;

/// <summary>
/// Opens the level scene's store screen as the scene starts, when the title screen asked for it: the store lives
/// with the level scene (its stand, its camera, the runner it dresses), so the title's Store button goes there.
/// </summary>
public class StoreOnArrival : Component
{
    private static readonly RuntimeSlot<object> asked = new();
    private static readonly object yes = new();

    /// <summary>The next level scene loaded by <paramref name="runtime"/> opens with its store screen.</summary>
    public static void Ask(Runtime runtime) => asked[runtime] = yes;

    protected override void OnFirstFrame()
    {
        if (asked[Runtime] is null)
        {
            return;
        }
        asked[Runtime] = null;
        foreach (StoreScreen store in Runtime.Scene.FindAll<StoreScreen>())
        {
            store.Open();
        }
    }
}
