namespace Kiln;

/// <summary>
/// Runs the camera rigs of one runtime after every after-frame step, in the order they were switched on, so each
/// camera sees where everything ended up in the frame.
/// </summary>
public sealed class RigSystem : IRuntimeSystem
{
    private readonly Runtime runtime;
    private readonly List<CameraRig> rigs = new();

    private RigSystem(Runtime runtime) => this.runtime = runtime;

    public IReadOnlyList<CameraRig> Rigs => rigs;

    /// <summary>The rigs of <paramref name="runtime"/>, made and added as a system on first use.</summary>
    public static RigSystem Of(Runtime runtime)
    {
        RigSystem? s = runtime.GetSystem<RigSystem>();
        if (s is null)
        {
            s = new RigSystem(runtime);
            runtime.AddSystem(s);
        }
        return s;
    }

    internal void Join(CameraRig rig)
    {
        if (!rigs.Contains(rig))
        {
            rigs.Add(rig);
        }
    }

    internal void Leave(CameraRig rig) => rigs.Remove(rig);

    void IRuntimeSystem.AfterFrame()
    {
        Clock time = runtime.Time;
        // By index: a rig's extension may switch a rig off during the pass.
        for (int i = 0; i < rigs.Count; i++)
        {
            CameraRig rig = rigs[i];
            if (rig.IsOn)
            {
                rig.Advance(time.FrameTime, time.SinceStart);
            }
        }
    }
}
