namespace Kiln.Tests.Data.Fixtures;

/// <summary>A struct holding a reference and a list, which a copy by value would share with the original.</summary>
public sealed class Paired : Component
{
    public Pair pair;

    public struct Pair
    {
        public int count;
        public SceneObject? who;
        public List<int> items;
    }
}
