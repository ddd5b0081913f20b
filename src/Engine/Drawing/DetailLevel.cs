namespace Kiln.Drawing;

/// <summary>One step of a <see cref="DetailLevels"/> set: its renderers show while the object looks at least this tall.</summary>
public sealed class DetailLevel
{
    /// <summary>Smallest share of the screen's height (0 to 1) the object must fill for this level to show.</summary>
    public float minScreenShare;

    public List<MeshRenderer> renderers = new();
}
