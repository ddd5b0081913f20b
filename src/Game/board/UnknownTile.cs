using System.Numerics;
using Kiln;

namespace Tavrin;

/// <summary>
/// Stands where a board file names a tile that no template has: a grey box that keeps the name, so that the board
/// is written back with it rather than without it.
/// </summary>
public class UnknownTile : TileDraw
{
    private static readonly Rgba grey = new(0.55f, 0.55f, 0.58f, 0.85f);

    /// <summary>A placeholder for <paramref name="name"/>, outside every scene, ready to be placed.</summary>
    public static SceneObject Make(string name)
    {
        SceneObject o = SceneObject.CreateTemplate(name);
        UnknownTile tile = o.Add<UnknownTile>();
        tile.tileName = name;
        SceneObject model = SceneObject.CreateTemplate("Model");
        model.Transform.SetParent(o.Transform, false);
        MeshRenderer look = model.Add<MeshRenderer>();
        look.mesh = PrimitiveMeshes.Cube(0.8f);
        look.sharedMaterial = new Material(grey, "Unknown tile");
        tile.model = model.Transform;
        return o;
    }
}
