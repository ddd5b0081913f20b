using Kiln;
using Stonepath.App;

namespace Tavrin.Tests.Board;

/// <summary>
/// The board's template files in Assets, read once per test thread (templates are never changed, only copied; a loader
/// and its templates are not for two threads at once, and tests run side by side).
/// </summary>
internal static class BoardFiles
{
    public const string BOARD = "Templates/Board/Board.json";
    public const string ITEM = "Templates/Board/Items/Crate.json";
    public const string WALL = "Templates/Board/Obstacles/Wall.json";

    public static readonly string[] tileKinds = ["Ruby", "Sapphire", "Emerald", "Amber"];

    private static readonly ThreadLocal<DataLoader> loader = new(() => new DataLoader(GameScenes.Types(), ResourceStore.LocateAssets()));

    public static DataLoader Loader => loader.Value!;

    public static SceneObject Template(string path) => Loader.LoadTemplate(path);

    public static SceneObject Tile(string kind) => Template($"Templates/Board/Tiles/{kind}.json");
}
