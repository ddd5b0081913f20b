using System.Numerics;
using Kiln;

namespace Tavrin;

/// <summary>
/// The last look of a tile that left the board: a copy of its model that swells and whitens, then shrinks away
/// (a cleared tile), or drops and shrinks (a tile of a loose group falling away). It removes itself when done.
/// </summary>
public class TilePop : Component
{
    public const float POP_SECONDS = 0.22f;
    public const float FALL_SECONDS = 0.45f;

    private const float SWELL = 1.3f;
    private const float FALL_ACCELERATION = -18f;

    private readonly List<(Material Material, Rgba Colour)> tints = [];
    private Vector3 startScale = Vector3.One;
    private float age;
    private float fallSpeed;

    /// <summary>True for a tile that falls away, false for one that is cleared.</summary>
    public bool falling;

    /// <summary>Leaves the last look of <paramref name="tile"/> where its model stands now.</summary>
    public static SceneObject Leave(Tile tile, bool falling)
    {
        ArgumentNullException.ThrowIfNull(tile);
        Transform model = tile.ModelTransform;
        SceneObject copy = tile.Copy(model.Owner, model.Position, model.Rotation);
        copy.Name = $"{tile.TileName} {(falling ? "falling" : "popping")}";
        copy.Transform.LocalScale = model.WorldScale;
        copy.Add<TilePop>(p => p.falling = falling);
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
        float length = falling ? FALL_SECONDS : POP_SECONDS;
        float t = Math.Clamp(age / length, 0f, 1f);
        if (falling)
        {
            fallSpeed += FALL_ACCELERATION * Time.FrameTime;
            Transform.Position += new Vector3(0f, fallSpeed * Time.FrameTime, 0f);
            Transform.LocalScale = startScale * (1f - (t * t));
        }
        else
        {
            // Up to the swell in the first third, whitest there, then down to nothing.
            float swell = t < 1f / 3f ? 1f + ((SWELL - 1f) * t * 3f) : SWELL * (1f - ((t - (1f / 3f)) * 1.5f));
            Transform.LocalScale = startScale * MathF.Max(0f, swell);
            float white = t < 1f / 3f ? t * 3f : 1f - ((t - (1f / 3f)) * 1.5f);
            foreach ((Material material, Rgba colour) in tints)
            {
                material.colour = Rgba.Lerp(colour, Rgba.White, 0.7f * Math.Clamp(white, 0f, 1f));
            }
        }
        if (t >= 1f)
        {
            Owner.Destroy();
        }
    }
}
