using System.Globalization;
using System.Numerics;
using System.Text;
using Kiln;
using Stonepath.App;

namespace Tavrin.Tests.Levels;

/// <summary>
/// The real game scene and level files, run headless on a data folder of its own, driven by the pointer as a
/// player would drive it. Every action is also written down as a line of an input script (screen pixels from the
/// top-left corner), so a run played here can be replayed through the program's --input option.
/// </summary>
internal sealed class LevelRun : IDisposable
{
    private readonly StringBuilder script = new();

    private LevelRun(string dataDir, ScriptedInput input, int? level, bool dev = false)
    {
        DataDir = dataDir;
        Input = input;
        Runtime = new Runtime(new RuntimeOptions { DataFolder = dataDir, Input = input, Seed = 5, DevelopmentKeys = dev });
        Log = new CaptureLogSink();
        Runtime.Logger.AddSink(Log);
        GameScenes.Register(Runtime);
        if (level is int l)
        {
            // As the program's --level does it.
            Stonepath.App.Program.StartAtLevel(l);
        }
        Runtime.LoadScene(0);
    }

    public string DataDir { get; }

    public Runtime Runtime { get; }

    public ScriptedInput Input { get; }

    public CaptureLogSink Log { get; }

    public long Frame => Runtime.Time.FrameCount;

    public string Script => script.ToString();

    public Data Saved => Data.FromJson(File.ReadAllText(Path.Combine(DataDir, Data.FILE_NAME)));

    public GameManager Run => GameManager.Instance!;

    /// <summary>Starts the game scene (with the development keys when <paramref name="dev"/>, as --dev does); runs its first frame, in which the level is built.</summary>
    public static LevelRun Start(string dataDir, int? level = null, bool dev = false)
    {
        var run = new LevelRun(dataDir, new ScriptedInput(), level, dev);
        run.Frames(1);
        return run;
    }

    /// <summary>Plays an input script (as --input reads it) from the start of the scene.</summary>
    public static LevelRun Replay(string dataDir, string scriptText, int? level = null)
    {
        var input = new ScriptedInput();
        var run = new LevelRun(dataDir, input, level);
        InputScript.Parse(scriptText, "(replay)", input, () => run.Runtime.ScreenSize);
        return run;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Runtime.RunFrame(Runtime.Time.TargetFrameTime);
        }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="limit"/>; false if it never did.</summary>
    public bool FramesUntil(Func<bool> done, int limit)
    {
        for (int i = 0; i < limit; i++)
        {
            if (done())
            {
                return true;
            }
            Frames(1);
        }
        return done();
    }

    /// <summary>Presses and releases the pointer on a UI element, over two frames.</summary>
    public void Click(string objectName)
    {
        SceneObject o = Runtime.Scene.AllObjects().Single(x => x.Name == objectName);
        PixelRect r = UiRect.Of(o);
        Vector2 centre = new(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        Act("down", centre, i => i.PointerPress(centre));
        Frames(1);
        Act("up", centre, i => i.PointerRelease(centre));
        Frames(1);
    }

    /// <summary>Taps a key: down in the next frame, as the script's "key" action does.</summary>
    public void Key(Key key)
    {
        script.Append(CultureInfo.InvariantCulture, $"{Frame + 1} key {key}\n");
        Input.KeyTap(key);
        Frames(1);
    }

    /// <summary>Drags from the tile at one board cell onto a neighbouring cell, then waits for the swap to settle.</summary>
    public void Swap(Int2 from, Int2 to)
    {
        Vector2 a = ScreenOfCell(from);
        Vector2 b = ScreenOfCell(to);
        Act("down", a, i => i.PointerPress(a));
        Frames(1);
        Act("move", b, i => i.PointerMove(b));
        Frames(1);
        Act("up", b, i => i.PointerRelease(b));
        Frames(1);
        FramesUntil(() => !BoardManager.Instance!.IsShifting, 120);
    }

    /// <summary>Where the middle of a board cell (board coordinates: column, row above the base row) shows on screen.</summary>
    public Vector2 ScreenOfCell(Int2 cell)
    {
        Vector3 world = BoardManager.Instance!.Transform.PointToWorld(new Vector3(cell.X, cell.Y, 0f)) + new Vector3(0f, 0f, -0.5f);
        Vector3 s = Runtime.MainCamera!.WorldToScreen(world);
        return new Vector2(MathF.Round(s.X), MathF.Round(s.Y));
    }

    /// <summary>The tile names by cell, read from where the tiles stand now: "R" rows top first, "." for empty.</summary>
    public string BoardText()
    {
        BoardManager board = BoardManager.Instance!;
        var at = new Dictionary<(int, int), string>();
        foreach (Tile t in Runtime.Scene.FindAll<Tile>())
        {
            Vector3 p = board.Transform.PointToLocal(t.Transform.Position);
            at[((int)MathF.Round(p.X), (int)MathF.Round(p.Y))] = t.TileName[..1];
        }
        if (at.Count == 0)
        {
            return "";
        }
        int w = at.Keys.Max(k => k.Item1);
        int h = at.Keys.Max(k => k.Item2);
        var sb = new StringBuilder();
        for (int y = h; y >= 0; y--)
        {
            for (int x = 0; x <= w; x++)
            {
                sb.Append(at.TryGetValue((x, y), out string? n) ? n : ".");
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    private void Act(string verb, Vector2 screen, Action<FrameInput> action)
    {
        // The script's frames count from 1 and act just before that frame samples input: the next frame here.
        float top = Runtime.ScreenSize.Y - screen.Y;
        script.Append(CultureInfo.InvariantCulture, $"{Frame + 1} {verb} {screen.X:0} {top:0}\n");
        action(Input);
    }

    public void Dispose()
    {
        Runtime.Dispose();
    }
}
