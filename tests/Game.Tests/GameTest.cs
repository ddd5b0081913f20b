using Kiln;

namespace Tavrin.Tests;

/// <summary>
/// A game run on a temporary data folder. <see cref="Boot"/> starts a runtime on it (again, for a "later start"),
/// with the game scenes registered, scripted input and a captured log. Everything a run registers belongs to its
/// runtime, so tests run side by side and nothing is reset between them.
/// </summary>
public abstract class GameTest : IDisposable
{
    protected GameTest()
    {
        DataDir = Directory.CreateTempSubdirectory("stonepath-game-").FullName;
    }

    protected string DataDir { get; }

    protected string SavePath => Path.Combine(DataDir, Data.FILE_NAME);

    protected string AnalyticsPath => Path.Combine(DataDir, Analytics.FILE_NAME);

    protected Runtime Runtime { get; private set; } = null!;

    protected ScriptedInput Input { get; private set; } = null!;

    protected CaptureLogSink Log { get; private set; } = null!;

    /// <summary>Whether the runtimes this test boots have the development keys live (the program's --dev).</summary>
    protected bool DevKeys { get; set; }

    /// <summary>Makes a live object at the root of the active scene.</summary>
    protected SceneObject CreateObject(string name = "Object") => Runtime.Scene.CreateObject(name);

    /// <summary>The layers of the runtime's assets (the game's Assets/layers.json).</summary>
    protected LayerTable Layers => Runtime.Physics.Layers;

    /// <summary>
    /// Starts a fresh runtime on the data folder (or in memory) with the scenes of <paramref name="scenes"/> registered;
    /// without any, the program's scenes (the shipped Assets/scenes.json, "Game" first).
    /// </summary>
    protected Runtime Boot(bool inMemory = false, params (string Name, Action<Scene> Build)[] scenes)
    {
        Runtime?.Dispose();
        Input = new ScriptedInput();
        Runtime = new Runtime(new RuntimeOptions { DataFolder = inMemory ? null : DataDir, Input = Input, DevelopmentKeys = DevKeys });
        Log = new CaptureLogSink();
        Runtime.Logger.AddSink(Log);
        if (scenes.Length == 0)
        {
            Stonepath.App.GameScenes.Register(Runtime);
        }
        foreach ((string name, Action<Scene> build) in scenes)
        {
            Runtime.Scenes.Add(name, build);
        }
        return Runtime;
    }

    /// <summary>Boots and runs the first frame of the first scene: its objects are created and their first-frame steps done.</summary>
    protected Runtime Play(bool inMemory = false, params (string Name, Action<Scene> Build)[] scenes)
    {
        Boot(inMemory, scenes);
        Runtime.LoadScene(0);
        Frames();
        return Runtime;
    }

    protected void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Runtime.RunFrame(Runtime.Time.TargetFrameTime);
        }
    }

    /// <summary>Taps <paramref name="key"/> so that the next frame sees it go down.</summary>
    protected void Tap(Key key)
    {
        Input.KeyTap(key);
        Frames();
    }

    protected string[] AnalyticsLines() =>
        File.Exists(AnalyticsPath) ? File.ReadAllLines(AnalyticsPath) : [];

    public virtual void Dispose()
    {
        Runtime?.Dispose();
        Directory.Delete(DataDir, recursive: true);
        GC.SuppressFinalize(this);
    }
}
