using Kiln;

/// <summary>
/// Sets up a list of particle sets once, before the first frame: one material for all, and per set its particle
/// mesh, its colour over lifetime (switched on) and its start colour (opaque, whatever the given alpha).
/// </summary>
public class ParticleSystemController : Component
{
    /// <summary>One particle set and how it should look.</summary>
    public sealed class ParticleSystemInfo
    {
        public Particles? particleSystem;
        public Rgba startColor = Rgba.White;
        public ColourGradient? colorOverLifetime;
        public Mesh? mesh;
    }

    [Editable]
    private ParticleSystemInfo[] particleSystemInfos = [];

    [Editable]
    private Material? material;

    internal ParticleSystemInfo[] Infos
    {
        get => particleSystemInfos;
        set => particleSystemInfos = value ?? [];
    }

    internal Material? SharedMaterial
    {
        get => material;
        set => material = value;
    }

    protected override void OnFirstFrame() => Apply();

    /// <summary>
    /// The setup, also called by whoever copies the sets and bursts them at once, before their first frame would
    /// have set them up; doing it twice changes nothing.
    /// </summary>
    internal void Apply()
    {
        foreach (ParticleSystemInfo info in particleSystemInfos)
        {
            if (info?.particleSystem is not { } system)
            {
                continue;
            }
            system.material = material;
            system.mesh = info.mesh;
            ColorOverLifetime(system, info.colorOverLifetime);
            SetGradient(system, info.startColor);
        }
    }

    public static void ColorOverLifetime(Particles particleSystem, ColourGradient? gradient)
    {
        ArgumentNullException.ThrowIfNull(particleSystem);
        particleSystem.colourOverLifetimeOn = true;
        particleSystem.colourOverLifetime = gradient;
    }

    /// <summary>Starts every particle in <paramref name="colour"/>'s red, green and blue, fully opaque.</summary>
    public static void SetGradient(Particles particleSystem, Rgba colour)
    {
        ArgumentNullException.ThrowIfNull(particleSystem);
        var gradient = new ColourGradient();
        gradient.SetKeys([new ColourKey(colour, 0f), new ColourKey(colour, 1f)], [new AlphaKey(1f, 0f), new AlphaKey(1f, 1f)]);
        particleSystem.startColourGradient = gradient;
    }
}
