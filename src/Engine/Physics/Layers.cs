namespace Kiln;

/// <summary>The layer table of the current runtime's physics world: name lookups and masks built from names.</summary>
public static class Layers
{
    /// <summary>A mask with every layer.</summary>
    public const int ALL = LayerTable.ALL;

    public static LayerTable Table => PhysicsWorld.Current.Layers;

    /// <summary>The index of the named layer, or -1 when there is none.</summary>
    public static int IndexOf(string name) => Table.IndexOf(name);

    public static string NameOf(int index) => Table.NameOf(index);

    /// <summary>The mask of the named layers; an unknown name throws.</summary>
    public static int Mask(params ReadOnlySpan<string> names) => Table.Mask(names);
}
