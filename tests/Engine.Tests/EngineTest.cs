namespace Kiln.Tests;

/// <summary>A fresh runtime per test, stepped at the fixed frame time.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        Runtime = new Runtime(new RuntimeOptions { Input = Input });
        Log = new CaptureLogSink();
        Runtime.Logger.AddSink(Log);
    }

    protected Runtime Runtime { get; }

    protected ScriptedInput Input { get; } = new();

    protected CaptureLogSink Log { get; }

    /// <summary>Makes a live object at the root of the active scene.</summary>
    protected SceneObject CreateObject(string name = "Object") => Runtime.Scene.CreateObject(name);

    /// <summary>The layers of the runtime's assets (the game's Assets/layers.json).</summary>
    protected LayerTable Layers => Runtime.Physics.Layers;

    protected void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Runtime.RunFrame(Runtime.Time.TargetFrameTime);
        }
    }

    public virtual void Dispose()
    {
        Runtime.Dispose();
        GC.SuppressFinalize(this);
    }
}
