using System.Numerics;
using Kiln;

namespace Tavrin;

/// <summary>
/// What a tile leaves behind when the board rules take it: a burst of pieces in the tile's own colour when its
/// group is cleared, a puff of dust when it falls away with a group that lost its hold. The burst is a copy of a
/// template that lives on its own for a moment; the tile is gone at the end of the frame. The dust of the tiles that
/// fall in one frame from one template comes out of one copy: a falling block of thousands of tiles would otherwise
/// copy thousands of effects that differ only in where their particles start.
/// </summary>
public class TileBurst : Component
{
    private static readonly RuntimeSlot<SharedDust> dust = new();

    /// <summary>Copied where a cleared tile was; its particles are tinted with <see cref="colour"/>.</summary>
    public SceneObject? clearBurst;

    /// <summary>Copied where a falling tile was.</summary>
    public SceneObject? fallDust;

    /// <summary>The tile's colour (its body's material).</summary>
    public Material? colour;

    public int clearCount = 14;
    public int dustCount = 8;

    /// <summary>Leaves the burst for a tile that is cleared, or the dust for one that falls.</summary>
    public void Burst(bool falling)
    {
        SceneObject? template = falling ? fallDust : clearBurst;
        if (template is null || !Runtime.IsPlaying)
        {
            return;
        }
        if (falling && JoinDust(template))
        {
            return;
        }
        SceneObject copy = Copy(template, Transform.Position, Transform.Rotation);
        // The copy's own setup runs before its first frame; the pieces leave now, so it is done here first.
        copy.Get<ParticleSystemController>()?.Apply();
        Particles? particles = copy.FindInTree<Particles>();
        if (particles is null)
        {
            return;
        }
        if (!falling && colour is not null)
        {
            ParticleSystemController.SetGradient(particles, colour.colour);
        }
        if (falling)
        {
            SharedDust shared = dust[Runtime] ??= new SharedDust();
            (shared.frame, shared.template, shared.rotation, shared.particles) = (Time.FrameCount, template, Transform.Rotation, particles);
            MakeRoomForGroup(shared, particles);
        }
        particles.Burst(falling ? dustCount : clearCount);
    }

    /// <summary>
    /// Told before a group of <paramref name="tiles"/> tiles falls in this frame, so that the dust they share is made
    /// large enough for all of them at once instead of growing with every tile.
    /// </summary>
    public static void ExpectFalling(Runtime runtime, int tiles)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        SharedDust shared = dust[runtime] ??= new SharedDust();
        (shared.expectedFrame, shared.expectedTiles) = (runtime.Time.FrameCount, tiles);
    }

    // Room for every puff of the group told of in this frame, counted in this tile's puffs; once per group, by its
    // first tile, whether that tile makes the frame's copy or joins one an earlier group made.
    private void MakeRoomForGroup(SharedDust shared, Particles particles)
    {
        if (shared.expectedFrame == Time.FrameCount && shared.expectedTiles > 0)
        {
            particles.MakeRoom(shared.expectedTiles * dustCount);
            shared.expectedTiles = 0;
        }
    }

    // Puts this tile's dust into the copy an earlier tile of this frame made from the same template and turn, giving
    // it room for the extra particles, so that each puff still has all of its own.
    private bool JoinDust(SceneObject template)
    {
        if (dust[Runtime] is not { } shared || shared.frame != Time.FrameCount || shared.template != template
            || shared.rotation != Transform.Rotation || shared.particles is not { } particles || particles.Owner.IsDestroyRequested)
        {
            return false;
        }
        particles.maxParticles += dustCount;
        MakeRoomForGroup(shared, particles);
        particles.Burst(dustCount, Transform.Position);
        return true;
    }

    /// <summary>The dust copy the tiles falling in this frame share.</summary>
    private sealed class SharedDust
    {
        public long frame = -1;
        public SceneObject? template;
        public Quaternion rotation;
        public Particles? particles;

        // The group of falling tiles told of, and in which frame: its dust is given room in one step.
        public long expectedFrame = -1;
        public int expectedTiles;
    }
}
