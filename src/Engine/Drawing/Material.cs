using Kiln.Core;
using Kiln.Mathematics;

namespace Kiln.Drawing;

/// <summary>
/// How a surface looks: a colour with alpha (below 1 it is drawn see-through, after the opaque things) and whether
/// light shades it. Shared by the renderers that point to it; a renderer takes its own copy when asked for
/// <see cref="MeshRenderer.Material"/>.
/// </summary>
public sealed class Material : Asset
{
    public string name = "Material";

    public Rgba colour = Rgba.White;

    /// <summary>False: drawn in its flat colour, ignoring the light.</summary>
    public bool lit = true;

    public Material()
    {
    }

    public Material(Rgba colour, string name = "Material")
    {
        this.colour = colour;
        this.name = name;
    }

    public bool IsTransparent => colour.A < 1f;

    /// <summary>An independent twin with the same settings.</summary>
    public Material Duplicate() => new() { name = name, colour = colour, lit = lit, sourcePath = sourcePath };
}
