namespace Kiln.Tests.Data.Fixtures;

/// <summary>An unholdable type buried inside a record.</summary>
public sealed class Deep : Component
{
    public Holder holder = new();
}
