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
        particles.Burst(falling ? dustCount : clearCount);
        if (falling)
        {
            SharedDust shared = dust[Runtime] ??= new SharedDust();
            (shared.frame, shared.template, shared.rotation, shared.particles) = (Time.FrameCount, template, Transform.Rotation, particles);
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
    }
}
