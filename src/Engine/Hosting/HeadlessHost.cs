using Kiln.Core;

namespace Kiln.Hosting;

/// <summary>Runs the frame loop without a window, at the fixed frame time of the target frame rate.</summary>
public sealed class HeadlessHost
{
    private readonly Runtime runtime;

    public HeadlessHost(Runtime runtime) => this.runtime = runtime;

    /// <summary>Runs <paramref name="frames"/> frames (or until something asks to quit) and then the quit steps.</summary>
    public int Run(int frames)
    {
        int ran = 0;
        while (ran < frames && !runtime.QuitRequested)
        {
            runtime.RunFrame(runtime.Time.TargetFrameTime);
            ran++;
        }
        runtime.Quit();
        return ran;
    }

    /// <summary>Runs frames without the quit steps, for tests that go on afterwards.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            runtime.RunFrame(runtime.Time.TargetFrameTime);
        }
    }
}
