using System.Numerics;
using Kiln;

namespace Tavrin;

/// <summary>
/// Keeps its object at a fixed offset from a target, the offset measured once before the first frame. Only the
/// position follows; the rotation is left as it is.
/// </summary>
public class CameraFollow : Component
{
    [Editable]
    protected Vector3 offset;

    [Editable]
    protected Transform? target;

    /// <summary>What the object follows; a level built in code sets it as a scene file sets "target".</summary>
    public Transform? Target
    {
        get => target;
        set => target = value;
    }

    protected override void OnFirstFrame() => CalcOffset();

    public void CalcOffset()
    {
        if (target is not null)
        {
            offset = Transform.Position - target.Position;
        }
    }

    protected override void OnAfterFrame()
    {
        // A target that went away (a runner destroyed mid-run) leaves the follower where it was.
        if (target is not null && target.Owner.IsAlive)
        {
            Transform.Position = target.Position + offset;
        }
    }
}
