using Kiln;

namespace Tavrin.Tests.Board;

/// <summary>Says when its object is destroyed, so a test can see the order of removals.</summary>
internal sealed class Farewell : Component
{
    public Action? said;

    protected override void OnDestroyed() => said?.Invoke();
}
