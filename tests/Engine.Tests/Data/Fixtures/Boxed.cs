namespace Kiln.Tests.Data.Fixtures;

/// <summary>A field whose type keeps its values in properties only: a file could not hold them.</summary>
public sealed class Boxed : Component
{
    public AxisBox area = new(System.Numerics.Vector3.Zero, System.Numerics.Vector3.One);
}
