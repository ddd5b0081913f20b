using Kiln;

namespace Tavrin;

/// <summary>Starts an animator state at a random point of its cycle, so that copies of one object do not move in step.</summary>
public class RandomAnimStart : Component
{
    [Editable]
    internal StateAnimator? animator = null;

    [Editable]
    internal string clip = "";

    protected override void OnFirstFrame() => animator?.Play(clip, 0, Runtime.Random.Value);
}
