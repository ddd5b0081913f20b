using System.Numerics;
using Kiln;
using Stonepath.App;
using Tavrin.Tests.Levels;

namespace Tavrin.Tests.Board;

/// <summary>
/// The level editor run in this process on the repository's templates, with its board files in a temporary folder,
/// scripted input and a captured log. Cells are named by column and row, as the board file keys them.
/// </summary>
internal sealed class EditorRun : IDisposable
{
    public EditorRun(int level = 3, string? boardFolder = null)
    {
        BoardFolder = boardFolder ?? Directory.CreateTempSubdirectory("stonepath-boards-").FullName;
        Runtime = new Runtime(new RuntimeOptions { Input = Input, AssetsFolder = LevelMaker.SourceAssets });
        Log = new CaptureLogSink();
        Runtime.Logger.AddSink(Log);
        GameScenes.Register(Runtime);
        Session = new BoardEditSession(level, EditorScene.NAME, PlayTestScene.NAME);
        Session.Data.AssetsFolder = BoardFolder;
        Runtime.Scenes.Add(EditorScene.NAME, s => EditorScene.Build(s, Session));
        Runtime.Scenes.Add(PlayTestScene.NAME, s => PlayTestScene.Build(s, Session));
    }

    public Runtime Runtime { get; }

    public ScriptedInput Input { get; } = new();

    public CaptureLogSink Log { get; }

    public BoardEditSession Session { get; }

    /// <summary>The folder that stands for the Assets folder where board files go.</summary>
    public string BoardFolder { get; }

    public string BoardFile => Session.Data.FullPath(Session.Level);

    public BoardDrawer Drawer => Runtime.Scene.FindFirst<BoardDrawer>() ?? throw new InvalidOperationException("no drawer in the scene");

    /// <summary>Opens the editor: its first frame has run (preview made, board file read).</summary>
    public EditorRun Open()
    {
        Runtime.LoadScene(EditorScene.NAME);
        Frames();
        return this;
    }

    public void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Runtime.RunFrame(Runtime.Time.TargetFrameTime);
        }
    }

    /// <summary>The screen point of a cell in engine pixels (origin bottom-left): cell (0, 0) is 64 from the left and 96 up.</summary>
    public static Vector2 Screen(int column, int row) => new(64f + 48f * column, 96f + 48f * row);

    /// <summary>One stroke: press on the first cell, pass over the others a frame each, let go.</summary>
    public void Stroke(params (int Column, int Row)[] cells)
    {
        Input.PointerPress(Screen(cells[0].Column, cells[0].Row));
        Frames();
        foreach ((int c, int r) in cells.Skip(1))
        {
            Input.PointerMove(Screen(c, r));
            Frames();
        }
        Input.PointerRelease();
        Frames();
    }

    public void Point(int column, int row)
    {
        Input.PointerMove(Screen(column, row));
        Frames();
    }

    public void Tap(Key key, params Key[] held)
    {
        foreach (Key h in held)
        {
            Input.KeyPress(h);
        }
        Input.KeyTap(key);
        Frames();
        foreach (Key h in held)
        {
            Input.KeyRelease(h);
        }
        Frames();
    }

    public void Wheel(float notches)
    {
        Input.Wheel(notches);
        Frames();
    }

    /// <summary>The painted tiles by cell, as they stand below the drawer now.</summary>
    public Dictionary<(int Column, int Row), string> Painted()
    {
        var cells = new Dictionary<(int, int), string>();
        foreach (TileDraw t in Drawer.Owner.FindAllInTree<TileDraw>())
        {
            Vector3 p = t.Transform.LocalPosition;
            Assert.True(cells.TryAdd(((int)MathF.Round(p.X), (int)MathF.Round(p.Y)), t.TileName), $"two tiles at {p}");
        }
        return cells;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        if (Directory.Exists(BoardFolder))
        {
            Directory.Delete(BoardFolder, recursive: true);
        }
    }
}
