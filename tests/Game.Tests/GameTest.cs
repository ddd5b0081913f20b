using Kiln;

namespace Tavrin.Tests;

/// <summary>
/// A game run on a temporary data folder. <see cref="Boot"/> starts a runtime on it (again, for a "later start"),
/// with the game scenes registered, scripted input and a captured log.
/// </summary>
public abstract class GameTest : IDisposable
{
    protected GameTest()
    {
        DataDir = Directory.CreateTempSubdirectory("stonepath-game-").FullName;
        DevMode.Enabled = false;
        GameData.onInitialized = null;
    }

    protected string DataDir { get; }

    protected string SavePath => Path.Combine(DataDir, Data.FILE_NAME);

    protected string AnalyticsPath => Path.Combine(DataDir, Analytics.FILE_NAME);

    protected Runtime Runtime { get; private set; } = null!;

    protected ScriptedInput Input { get; private set; } = null!;

    protected CaptureLogSink Log { get; private set; } = null!;

    /// <summary>Starts a fresh runtime on the data folder (or in memory) with the scenes of <paramref name="scenes"/> registered.</summary>
    protected Runtime Boot(bool inMemory = false, params (string Name, Action<Scene> Build)[] scenes)
    {
        Runtime?.Dispose();
        Input = new ScriptedInput();
        Runtime = new Runtime(new RuntimeOptions { DataFolder = inMemory ? null : DataDir, Input = Input });
        Log = new CaptureLogSink();
        Runtime.Logger.AddSink(Log);
        if (scenes.Length == 0)
        {
            scenes = [(GameScene.NAME, GameScene.Build)];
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
        DevMode.Enabled = false;
        GameData.onInitialized = null;
        Directory.Delete(DataDir, recursive: true);
        GC.SuppressFinalize(this);
    }
}
