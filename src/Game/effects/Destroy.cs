using Kiln;

namespace Tavrin;

/// <summary>Removes its own object a fixed time after its first frame; 0 removes it at the end of that frame.</summary>
public class Destroy : Component
{
    /// <summary>Seconds; a negative lifetime counts as 0.</summary>
    [Editable]
    internal float lifetime = 1f;

    protected override void OnFirstFrame() => Owner.DestroyAfter(Math.Max(0f, lifetime));
}
