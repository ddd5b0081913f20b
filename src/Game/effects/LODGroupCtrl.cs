/*
 * Hands forceLOD to the group once on the first frame, on each frame, or both, as the two switches
 * choose; other code may call ForceLOD directly, and without a group nothing happens.
 */
using Kiln;

namespace Tavrin;

/// <summary>Holds a level-of-detail group on one level, whatever its size on screen.</summary>
public class LODGroupCtrl : Component
{
    [Editable]
    internal DetailLevels? lODGroup = null;

    [Editable]
    internal int forceLOD = 0;

    [Editable]
    internal bool onStart = true;

    [Editable]
    internal bool onUpdate = false;

    protected override void OnFirstFrame()
    {
        if (onStart)
        {
            ForceLOD();
        }
    }

    protected override void OnFrame()
    {
        if (onUpdate)
        {
            ForceLOD();
        }
    }

    public void ForceLOD() => lODGroup?.Force(forceLOD);
}
