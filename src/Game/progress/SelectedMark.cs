using Kiln;

namespace Tavrin;

/// <summary>Shows a mark (a frame round a store entry) while its animator's "select" bool is on.</summary>
public class SelectedMark : Component
{
    public StateAnimator? animator;
    public SceneObject? mark;

    protected override void OnFirstFrame() => Apply();

    protected override void OnAfterFrame() => Apply();

    private void Apply()
    {
        if (animator is null || mark is null || !mark.IsAlive)
        {
            return;
        }
        bool on = animator.GetBool("select");
        if (mark.IsActive != on)
        {
            mark.IsActive = on;
        }
    }
}
