using System.Globalization;
using System.Numerics;
using System.Text;
using Kiln;
using Stonepath.App;
using Tavrin;

namespace Stonepath.Levels;

/// <summary>
/// One run of a level through the real game scene, headless, as the program plays it with --headless --level: the
/// start button pressed after a short wait, then drags from tile to tile. Every action is written down as a line of
/// an --input script (screen pixels from the top-left corner), so the run can be replayed by the program.
/// </summary>
public sealed class LevelPlay : IDisposable
{
    /// <summary>Frames the scene runs before the start button is pressed.</summary>
    public const int START_AFTER = 30;

    private readonly StringBuilder script = new();
    private readonly ScriptedInput input;

    private LevelPlay(string assets, int level, ScriptedInput input)
    {
        this.input = input;
        // No data folder: the run's player record stays in memory, as in the editor's play-test.
        Runtime = new Runtime(new RuntimeOptions { AssetsFolder = assets, Input = input, CatchErrors = false });
        GameScenes.Register(Runtime);
        Stonepath.App.Program.StartAtLevel(level);
        Runtime.LoadScene(0);
    }

    public Runtime Runtime { get; }

    public long Frame => Runtime.Time.FrameCount;

    /// <summary>The frame in which the start button was let go: the run's time counts from here.</summary>
    public long StartedAt { get; private set; }

    public string Script => script.ToString();

    public bool Won => GameManager.Instance is { IsLvlCompleted: true };

    public bool Lost => GameManager.Instance is { IsGameOver: true };

    public bool Ended => Won || Lost;

    public Vector3 RunnerPosition => PlayerCtrl.Instance?.Transform.Position ?? Vector3.Zero;

    public bool Shifting => BoardManager.Instance is { IsShifting: true };

    /// <summary>Starts level <paramref name="level"/> (counted from 0) and presses the start button.</summary>
    public static LevelPlay Start(string assets, int level)
    {
        var play = new LevelPlay(assets, level, new ScriptedInput());
        play.Frames(START_AFTER);
        play.Click("StartButton");
        play.StartedAt = play.Frame;
        return play;
    }

    /// <summary>Plays an input script from the start of the scene, as the program's --input does.</summary>
    public static LevelPlay Replay(string assets, int level, string scriptText, string source)
    {
        var input = new ScriptedInput();
        var play = new LevelPlay(assets, level, input);
        InputScript.Parse(scriptText, source, input, () => play.Runtime.ScreenSize);
        return play;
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

    /// <summary>The seconds of run time at frame <paramref name="frame"/>.</summary>
    public float SecondsAt(long frame) => (frame - StartedAt) * Runtime.Time.TargetFrameTime;

    private void Click(string objectName)
    {
        SceneObject o = Runtime.Scene.AllObjects().Single(x => x.Name == objectName);
        PixelRect r = UiRect.Of(o);
        Vector2 centre = new(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        Act("down", centre, i => i.PointerPress(centre));
        Frames(1);
        Act("up", centre, i => i.PointerRelease(centre));
        Frames(1);
    }

    /// <summary>
    /// Drags the tile at one board cell onto a neighbouring cell and waits for the swap to settle. False, and no
    /// drag made, when either cell is off the screen.
    /// </summary>
    public bool Swap(Int2 from, Int2 to)
    {
        Vector2 a = ScreenOfCell(from);
        Vector2 b = ScreenOfCell(to);
        Int2 screen = Runtime.ScreenSize;
        if (!OnScreen(a, screen) || !OnScreen(b, screen))
        {
            return false;
        }
        Act("down", a, i => i.PointerPress(a));
        Frames(1);
        Act("move", b, i => i.PointerMove(b));
        Frames(1);
        Act("up", b, i => i.PointerRelease(b));
        Frames(1);
        FramesUntil(() => !Shifting, 120);
        return true;
    }

    private static bool OnScreen(Vector2 p, Int2 screen) => p.X >= 4 && p.Y >= 4 && p.X <= screen.X - 4 && p.Y <= screen.Y - 4;

    /// <summary>Where the middle of a board cell (board coordinates: column, row above the base row) shows on screen.</summary>
    public Vector2 ScreenOfCell(Int2 cell)
    {
        Vector3 world = BoardManager.Instance!.Transform.PointToWorld(new Vector3(cell.X, cell.Y, 0f)) + new Vector3(0f, 0f, -0.5f);
        Vector3 s = Runtime.MainCamera!.WorldToScreen(world);
        return new Vector2(MathF.Round(s.X), MathF.Round(s.Y));
    }

    /// <summary>The board's column under the runner.</summary>
    public int RunnerColumn => (int)MathF.Round(BoardManager.Instance!.Transform.PointToLocal(RunnerPosition).X);

    /// <summary>The tiles standing now, by cell (board coordinates), each as its kind's first letter.</summary>
    public Dictionary<Int2, char> Tiles()
    {
        BoardManager board = BoardManager.Instance!;
        var at = new Dictionary<Int2, char>();
        foreach (Tile t in Runtime.Scene.FindAll<Tile>())
        {
            if (!t.IsAlive || t.Owner.IsDestroyRequested)
            {
                continue;
            }
            Vector3 p = board.Transform.PointToLocal(t.Transform.Position);
            at[new Int2((int)MathF.Round(p.X), (int)MathF.Round(p.Y))] = t.TileName[0];
        }
        return at;
    }

    /// <summary>The board as one line of text, the same for the same tiles in the same cells.</summary>
    public static string Key(Dictionary<Int2, char> tiles) =>
        string.Join(";", tiles.OrderBy(t => t.Key.X).ThenBy(t => t.Key.Y).Select(t => $"{t.Key.X},{t.Key.Y}{t.Value}"));

    private void Act(string verb, Vector2 screen, Action<FrameInput> action)
    {
        // The script's frames count from 1 and act just before that frame samples input: the next frame here.
        float top = Runtime.ScreenSize.Y - screen.Y;
        script.Append(CultureInfo.InvariantCulture, $"{Frame + 1} {verb} {screen.X:0} {top:0}\n");
        action(input);
    }

    public void Dispose() => Runtime.Dispose();
}
