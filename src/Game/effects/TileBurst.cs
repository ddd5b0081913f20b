using Kiln;

namespace Tavrin;

/// <summary>
/// What a tile leaves behind when the board rules take it: a burst of pieces in the tile's own colour when its
/// group is cleared, a puff of dust when it falls away with a group that lost its hold. The burst is a copy of a
/// template that lives on its own for a moment; the tile is gone at the end of the frame.
/// </summary>
public class TileBurst : Component
{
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
    }
}
