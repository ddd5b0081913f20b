using Kiln.Core;

namespace Kiln.Drawing;

/// <summary>
/// The enabled drawable things of one runtime, kept by the components themselves as they are enabled and disabled,
/// so a host finds what to draw without walking the scene.
/// </summary>
public sealed class DrawingRegistry : IRuntimeSystem
{
    internal readonly SlotList<MeshRenderer> meshRenderers = new(static r => ref r.registrySlot);
    internal readonly SlotList<LineRenderer> lineRenderers = new();
    internal readonly SlotList<TrailRenderer> trailRenderers = new();
    internal readonly SlotList<Particles> particles = new();
    internal readonly SlotList<Sunlight> lights = new();
    internal readonly SlotList<WorldTextLabel> worldLabels = new();
    internal readonly SlotList<Sky> skies = new();
    internal readonly SlotList<ContactShadow> shadows = new();

    // Particle sets with bursts noted and not yet written, whether enabled or not: written by the end of the frame.
    internal readonly List<Particles> unsettled = new();

    // A list, not a slot list: the cameras stay in the order they were enabled.
    internal readonly List<Camera> cameras = new();

    public IReadOnlyList<MeshRenderer> MeshRenderers => meshRenderers.Items;

    public IReadOnlyList<LineRenderer> LineRenderers => lineRenderers.Items;

    public IReadOnlyList<TrailRenderer> TrailRenderers => trailRenderers.Items;

    public IReadOnlyList<Particles> ParticleSets => particles.Items;

    public IReadOnlyList<WorldTextLabel> WorldLabels => worldLabels.Items;

    /// <summary>The enabled sunlights; a host lights with the first few it can (the first gives the ambient).</summary>
    public IReadOnlyList<Sunlight> Lights => lights.Items;

    public IReadOnlyList<ContactShadow> Shadows => shadows.Items;

    /// <summary>The first enabled sky, or null (the camera's clear colour is the background).</summary>
    public Sky? Sky => skies.Count > 0 ? skies[0] : null;

    /// <summary>The enabled cameras, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>The first enabled sunlight, or null (the host then uses a light of its own).</summary>
    public Sunlight? Sun => lights.Count > 0 ? lights[0] : null;

    // The frame's bursts so far are written beside whatever the frame does from here on.
    void IRuntimeSystem.AfterFrame()
    {
        foreach (Particles set in unsettled)
        {
            set.WriteBeside();
        }
    }

    // Taken off one at a time, so that the sets after one whose writing failed are still written at a later frame's end.
    void IRuntimeSystem.FrameDone()
    {
        for (int i = unsettled.Count - 1; i >= 0; i--)
        {
            Particles set = unsettled[i];
            unsettled.RemoveAt(i);
            set.Unlisted();
            set.Settle();
        }
    }

    /// <summary>The registry of <paramref name="runtime"/>, made and added as a system on first use.</summary>
    public static DrawingRegistry Of(Runtime runtime)
    {
        DrawingRegistry? r = runtime.GetSystem<DrawingRegistry>();
        if (r is null)
        {
            r = new DrawingRegistry();
            runtime.AddSystem(r);
        }
        return r;
    }
}
