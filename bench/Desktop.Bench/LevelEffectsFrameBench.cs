using BenchmarkDotNet.Attributes;
using Stonepath.App;
using Tavrin;

namespace Kiln.Desktop.Bench;

/// <summary>
/// Whole frames (engine steps and the scene drawn, finished on the device) of the beam level from Assets while
/// the runner walks with its trail full, the step is swapped and its tiles burst and the tower's top falls in dust;
/// against the same frames with the trail switched off and the tiles leaving nothing. Each iteration loads the level
/// afresh and walks it up to the measured stretch first, then collects the old level's garbage so that the
/// collector's pauses for it fall outside the measurement. (A memory diagnoser would count the reload too, so there is
/// none here: the trail's own frames are shown to allocate nothing by the game's tests.)
/// </summary>
public class LevelEffectsFrameBench
{
    private const int BEAM_LEVEL = 4;
    private const string GAME_SCENE = "Game";

    /// <summary>Frames after the start button before the measured stretch: the trail is full by then.</summary>
    private const int WALK = 150;

    /// <summary>The measured stretch: the swap at its 20th frame, the bursts and the dust after it.</summary>
    private const int MEASURED = 120;

    private const int SWAP_AT = 20;

    private WindowFrames frames = null!;
    private Runtime runtime = null!;
    private SceneDrawer drawer = null!;
    private Action draw = null!;
    private string dataDir = null!;
    private Camera? camera;

    [Params(true, false)]
    public bool Effects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        frames = new WindowFrames();
        dataDir = Directory.CreateTempSubdirectory("stonepath-bench-").FullName;
        runtime = new Runtime(new RuntimeOptions { DataFolder = dataDir, AssetsFolder = AssetsFolder(), Seed = 3 });
        runtime.ScreenSize = new Int2(WindowFrames.WIDTH, WindowFrames.HEIGHT);
        GameScenes.Register(runtime);
        Stonepath.App.Program.StartAtLevel(BEAM_LEVEL);
        drawer = new SceneDrawer(frames.Device);
        draw = () => drawer.Draw(runtime, camera);
    }

    [IterationSetup]
    public void Walk()
    {
        runtime.LoadScene(GAME_SCENE);
        camera = null;
        Frame();
        camera = runtime.Cameras.First(c => c.Tag == Camera.MAIN_TAG);
        GameManager.Instance!.GameStartBtn();
        if (!Effects)
        {
            foreach (SceneObject o in runtime.Scene.AllObjects())
            {
                if (o.Get<TrailRendererPro>() is { } trail)
                {
                    trail.Enabled = false;
                }
                if (o.Get<TileBurst>() is { } burst)
                {
                    burst.clearBurst = null;
                    burst.fallDust = null;
                }
            }
        }
        for (int i = 0; i < WALK; i++)
        {
            Frame();
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [Benchmark(OperationsPerInvoke = MEASURED)]
    public int Frames()
    {
        int calls = 0;
        for (int i = 0; i < MEASURED; i++)
        {
            if (i == SWAP_AT)
            {
                Swap("Amber 5,3", "Emerald 6,3");
            }
            calls += Frame();
        }
        return calls;
    }

    private void Swap(string from, string to)
    {
        Tile step = runtime.Scene.FindObject(from)!.Get<Tile>()!;
        Tile tower = runtime.Scene.FindObject(to)!.Get<Tile>()!;
        step.Select();
        BoardManager board = BoardManager.Instance!;
        board.StartRoutine(board.SwitchWithSelectedTile(tower));
    }

    private int Frame()
    {
        frames.Run(runtime, draw);
        return drawer.DrawCalls;
    }

    private static string AssetsFolder()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Stonepath.slnx")))
            {
                return Path.Combine(d.FullName, "Assets");
            }
        }
        throw new InvalidOperationException("Stonepath.slnx not found above " + AppContext.BaseDirectory);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        drawer.Dispose();
        runtime.Dispose();
        frames.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }
}
