using Kiln;

namespace Tavrin;

/// <summary>Holds a level-of-detail group on one level, whatever its size on screen.</summary>
public class LODGroupCtrl : Component
{
    [Editable]
    private DetailLevels? lODGroup = null;

    [Editable]
    private int forceLOD = 0;

    [Editable]
    private bool onStart = true;

    [Editable]
    private bool onUpdate = false;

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
