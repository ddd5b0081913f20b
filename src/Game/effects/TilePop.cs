using System.Numerics;
using Kiln;

namespace Tavrin;

/// <summary>
/// The last look of a cleared tile: a copy of its model that swells a little and flashes white, then shrinks away
/// while the tile's burst flies. It removes itself when done.
/// </summary>
public class TilePop : Component
{
    public const float POP_SECONDS = 0.16f;

    private const float SWELL = 1.12f;
    private const float WHITEST = 0.85f;

    private readonly List<(Material Material, Rgba Colour)> tints = [];
    private Vector3 startScale = Vector3.One;
    private float age;

    /// <summary>Leaves the last look of <paramref name="tile"/> where its model stands now.</summary>
    public static SceneObject Leave(Tile tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        SceneObject copy = tile.CopyOfModel($"{tile.TileName} popping");
        copy.Add<TilePop>();
        return copy;
    }

    protected override void OnFirstFrame()
    {
        startScale = Transform.LocalScale;
        foreach (MeshRenderer r in Owner.FindAllInTree<MeshRenderer>())
        {
            Material own = r.Material;
            tints.Add((own, own.colour));
        }
    }

    protected override void OnFrame()
    {
        age += Time.FrameTime;
        float t = Math.Clamp(age / POP_SECONDS, 0f, 1f);
        // Up to the swell and to white in the first fifth, held there, then shrunk away in the last part.
        float flash = t < 0.2f ? t / 0.2f : t < 0.55f ? 1f : (1f - t) / 0.45f;
        Transform.LocalScale = startScale * MathF.Max(0f, t < 0.55f ? 1f + ((SWELL - 1f) * MathF.Min(1f, t / 0.2f)) : SWELL * flash);
        foreach ((Material material, Rgba colour) in tints)
        {
            material.colour = Rgba.Lerp(colour, Rgba.White, WHITEST * flash);
        }
        if (t >= 1f)
        {
            Owner.Destroy();
        }
    }
}
