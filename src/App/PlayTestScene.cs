using System.Numerics;
using Kiln;
using Tavrin;

namespace Stonepath.App;

/// <summary>
/// The scene that plays a board painted in the editor: the game's own scene (without its level sequence) around a
/// level made from the board record, with ground for the runner to start on at the left of the board and the final
/// stretch at its right. F5 or Escape goes back to the editor.
/// </summary>
public static class PlayTestScene
{
    public const string NAME = "PlayTest";

    /// <summary>Ground cells the runner starts on, left of the board, and cells of the final stretch at its right.</summary>
    public const int RUN_UP = 6;
    public const int FINAL_LENGTH = 6;

    /// <summary>The scene list's entry for the game's level scene, whose objects the play-test borrows.</summary>
    private const string GAME_SCENE = "Game";

    /// <summary>The item tile's name: a board with crates is won by clearing them.</summary>
    private const string CRATE = "Crate";

    public static void Build(Scene scene, BoardEditSession session)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(session);
        Runtime runtime = scene.Runtime;
        DataLoader loader = runtime.GetSystem<DataLoader>() ?? throw new InvalidOperationException("The play-test needs the data loader.");
        string gameScene = loader.ReadSceneList().First(e => e.Name == GAME_SCENE).Path;
        // Everything but the level sequence and the menus: the level played is the painted board, not the stored
        // level, and Escape goes back to the editor rather than to a pause panel.
        foreach (SceneObject root in loader.ReadScene(gameScene))
        {
            if (root.FindInTree<LevelManager>(includeInactive: true) is null && root.FindInTree<PauseMenu>(includeInactive: true) is null)
            {
                runtime.Place(root);
            }
        }
        string[] rows = Map(session.Data, runtime.Logger);
        runtime.Place(LevelBuilder.Build($"Play-test of board {session.Level}", rows, loader.LoadTemplate(LevelBuilder.RUNNER), loader.LoadTemplate));

        SceneObject back = SceneObject.CreateTemplate("Play-test");
        back.Add<PlayTestReturn>(r => r.session = session);
        back.Add<Canvas>();
        SceneObject label = SceneObject.CreateTemplate("Label");
        label.Transform.SetParent(back.Transform, false);
        label.Add<UiRect>(r => r.Pin(new Vector2(0.5f, 0f), new Vector2(900f, 30f), new Vector2(0f, 4f)));
        label.Add<TextLabel>(t =>
        {
            t.text = $"Play-test of board {session.Level}: F5 or Escape goes back to the editor";
            t.fontSize = 18f;
        });
        runtime.Place(back);
    }

    /// <summary>
    /// The board record as a level map: its tiles where they stand (moved right to make room for the run-up), the
    /// run-up's ground level with the top of the board's first column and the runner on it, and the final stretch
    /// level with the top of its last column. Names no tile kind has are left out, with a line saying so.
    /// </summary>
    public static string[] Map(Board.Data record, Logger log)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(log);
        var kinds = LevelBuilder.tileKinds.ToDictionary(k => k.Value, k => k.Key);
        kinds[CRATE] = 'C';
        var tiles = new Dictionary<(int X, int Y), char>();
        var unknown = new SortedSet<string>(StringComparer.Ordinal);
        foreach (KeyValuePair<string, string> entry in record.tileDatas)
        {
            Vector3 at = StringX.StringToVector3(entry.Key);
            if (kinds.TryGetValue(entry.Value, out char kind))
            {
                tiles.TryAdd(((int)MathF.Round(at.X), (int)MathF.Round(at.Y)), kind);
            }
            else
            {
                unknown.Add(entry.Value);
            }
        }
        if (unknown.Count > 0)
        {
            log.Error($"The play-test leaves out the tiles named {string.Join(", ", unknown)}: no tile of the game has that name.");
        }
        int minX = tiles.Count > 0 ? tiles.Keys.Min(t => t.X) : 0;
        int maxX = tiles.Count > 0 ? tiles.Keys.Max(t => t.X) : -1;
        int minY = tiles.Count > 0 ? Math.Min(0, tiles.Keys.Min(t => t.Y)) : 0;
        int TopOf(int column) => tiles.Keys.Where(t => t.X == column).Select(t => t.Y - minY).DefaultIfEmpty(0).Max();
        int shift = RUN_UP - minX;
        var cells = new Dictionary<(int X, int Y), char>();
        foreach (((int x, int y), char kind) in tiles)
        {
            cells[(x + shift, y - minY)] = kind;
        }
        int runUp = TopOf(minX);
        for (int x = 0; x < RUN_UP; x++)
        {
            cells[(x, runUp)] = '#';
        }
        cells[(0, runUp + 1)] = 'P';
        int finalRow = tiles.Count > 0 ? TopOf(maxX) : runUp;
        int finalFrom = maxX + shift + 1;
        for (int x = finalFrom; x < finalFrom + FINAL_LENGTH; x++)
        {
            cells[(x, finalRow)] = 'F';
        }
        int width = cells.Keys.Max(c => c.X) + 1;
        int height = cells.Keys.Max(c => c.Y) + 2;
        var rows = new string[height];
        for (int r = 0; r < height; r++)
        {
            var line = new char[width];
            for (int x = 0; x < width; x++)
            {
                line[x] = cells.TryGetValue((x, height - 1 - r), out char c) ? c : '.';
            }
            rows[r] = new string(line);
        }
        return rows;
    }
}
