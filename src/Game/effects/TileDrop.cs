using System.Numerics;
using Kiln;

namespace Tavrin;

/// <summary>
/// The last look of a tile that falls away: a copy of its model tips off the board and drops, tumbling, with
/// its contact shadow on whatever lies below (the tiles, the ground, the water), and is gone once it has sunk
/// into the water or after a few seconds.
/// </summary>
public class TileDrop : Component
{
    private const float GRAVITY = 22f;
    private const float SECONDS = 2.5f;

    /// <summary>
    /// At most this many falling looks at once: a whole hanging board that lets go falls in its dust alone, rather
    /// than as a hundred thousand copies.
    /// </summary>
    public const int MOST_AT_ONCE = 48;

    // The falling looks of each runtime now, and the water they sink into (looked up once a run).
    private static readonly RuntimeSlot<Falling> falling = new();

    private sealed class Falling
    {
        public int count;
        public float? water;
    }

    /// <summary>Height of the water the tile sinks into (the scenery's, when there is one).</summary>
    public float waterLevel = -2.5f;

    private Vector3 velocity;
    private Vector3 spin;
    private float age;

    /// <summary>
    /// Leaves the falling look of <paramref name="tile"/> where its model stands now; none (null) when
    /// <see cref="MOST_AT_ONCE"/> are falling already.
    /// </summary>
    public static SceneObject? Leave(Tile tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        Falling now = falling[tile.Runtime] ??= new Falling();
        if (now.count >= MOST_AT_ONCE)
        {
            return null;
        }
        now.count++;
        SceneObject copy = tile.CopyOfModel($"{tile.TileName} falling");
        float water = now.water ??= tile.Runtime.Scene.FindFirst<Scenery>()?.waterLevel ?? -2.5f;
        copy.Add<TileDrop>(d => d.waterLevel = water);
        copy.Add<ContactShadow>(s =>
        {
            s.radius = 0.55f;
            s.darkness = 0.45f;
            s.reach = 8f;
            s.lift = 0.55f;
            s.mask = tile.Runtime.Physics.Layers.Mask("Tile", "Ground", "Obstacle");
            s.floorBelow = true;
            s.floorHeight = water;
        });
        return copy;
    }

    protected override void OnDestroyed()
    {
        if (falling[Runtime] is { } now)
        {
            now.count = Math.Max(0, now.count - 1);
        }
    }

    protected override void OnFirstFrame()
    {
        // It tips forwards off the front of the board (towards the camera), clear of the tiles below it and quickly out
        // of the dust it leaves where it stood, and each tile a little its own way, so that a falling group comes apart.
        Vector3 at = Transform.Position;
        float side = MathF.Sin(at.X * 3.1f + at.Y * 1.7f);
        velocity = new Vector3(side * 0.5f, 0f, -4.5f);
        spin = new Vector3(-150f - 60f * side, 0f, 70f * side);
    }

    protected override void OnFrame()
    {
        float dt = Time.FrameTime;
        age += dt;
        velocity.Y -= GRAVITY * dt;
        Transform.Position += velocity * dt;
        Transform.Rotation = Quaternion.Normalize(Euler.ToRotation(spin * dt) * Transform.Rotation);
        if (Transform.Position.Y < waterLevel - 1f || age > SECONDS)
        {
            Owner.Destroy();
        }
    }
}
