using System.Text;
using Kiln;
using Stonepath.Levels;

namespace Tavrin.Tests.Levels;

/// <summary>
/// The level tool's play of the real game scene, on a data folder of its own, with what the tests read besides: the
/// log, the saved record, the board as text. Every action is written down as a line of an input script, so a run
/// played here can be replayed through the program's --input option.
/// </summary>
internal sealed class LevelRun : IDisposable
{
    private readonly LevelPlay play;

    private LevelRun(string dataDir, int? level, bool dev)
    {
        DataDir = dataDir;
        Log = new CaptureLogSink();
        play = new LevelPlay(new RuntimeOptions { DataFolder = dataDir, Input = new ScriptedInput(), Seed = 5, DevelopmentKeys = dev }, level);
        Runtime.Logger.AddSink(Log);
    }

    public string DataDir { get; }

    public Runtime Runtime => play.Runtime;

    public ScriptedInput Input => play.Input;

    public CaptureLogSink Log { get; }

    public long Frame => play.Frame;

    public string Script => play.Script;

    public Data Saved => Data.FromJson(File.ReadAllText(Path.Combine(DataDir, Data.FILE_NAME)));

    public GameManager Run => GameManager.Instance!;

    /// <summary>Starts the game scene (with the development keys when <paramref name="dev"/>, as --dev does); runs its first frame, in which the level is built.</summary>
    public static LevelRun Start(string dataDir, int? level = null, bool dev = false)
    {
        var run = new LevelRun(dataDir, level, dev);
        run.Frames(1);
        return run;
    }

    /// <summary>Plays an input script (as --input reads it) from the start of the scene.</summary>
    public static LevelRun Replay(string dataDir, string scriptText, int? level = null)
    {
        var run = new LevelRun(dataDir, level, dev: false);
        run.play.Parse(scriptText, "(replay)");
        return run;
    }

    public void Frames(int count) => play.Frames(count);

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="limit"/>; false if it never did.</summary>
    public bool FramesUntil(Func<bool> done, int limit) => play.FramesUntil(done, limit);

    public void Click(string objectName) => play.Click(objectName);

    public void Key(Key key) => play.Key(key);

    public void Swap(Int2 from, Int2 to) => play.Swap(from, to);

    public System.Numerics.Vector2 ScreenOfCell(Int2 cell) => play.ScreenOfCell(cell);

    /// <summary>The tile names by cell, read from where the tiles stand now: "R" rows top first, "." for empty.</summary>
    public string BoardText()
    {
        BoardManager board = BoardManager.Instance!;
        var at = new Dictionary<(int, int), string>();
        foreach (Tile t in Runtime.Scene.FindAll<Tile>())
        {
            System.Numerics.Vector3 p = board.Transform.PointToLocal(t.Transform.Position);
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

    public void Dispose() => play.Dispose();
}
