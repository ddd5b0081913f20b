using System.Numerics;
using Kiln;

namespace Tavrin.Tests.Characters;

/// <summary>
/// A level scene for runner tests, drawn as a text map: one character per cell, separated by spaces, the last line
/// the board's base row at height 0, one unit per cell.
/// <list type="bullet">
/// <item><c>#</c> a tile; <c>.</c> nothing;</item>
/// <item><c>R</c> the runner, standing in the middle of that cell facing +X; <c>&gt;</c> the same, pressed against
/// the cell's right face (as a walk into a wall leaves it);</item>
/// <item><c>D</c> a diamond; <c>F</c> the final area; <c>O</c> an obstacle (a trigger on the "Obstacle" layer);</item>
/// <item><c>X</c> the chasing obstacle whose X decides running (a bare marker).</item>
/// </list>
/// </summary>
internal static class RunnerBoard
{
    /// <summary>The board's cell radius the runner template is made for: tiles are twice this, one unit.</summary>
    public const float CELL_RADIUS = 0.5f;

    /// <summary>Where the runner's origin rests below the top of the tile it stands on.</summary>
    public const float REST_BELOW_FLOOR = 0.33f;

    public const float RUNNER_RADIUS = 0.3f;
    public const float RUNNER_SKIN = 0.02f;

    /// <summary>How far the centre of a runner blocked on the ground stands from the face that blocks it.</summary>
    public const float STAND_DISTANCE = 0.48f;

    public static Action<Scene> Builder(string map, Action<GameManager>? configure = null) =>
        FlowScene.Builder(configure, then: scene => Place(scene, map));

    /// <summary>The runner's resting origin in the cell (<paramref name="column"/>, <paramref name="row"/>).</summary>
    public static Vector3 StandingIn(int column, int row) => new(column, row - 0.5f - REST_BELOW_FLOOR, 0f);

    public static Vector3 CellCentre(int column, int row) => new(column, row, 0f);

    private static void Place(Scene scene, string map)
    {
        Runtime runtime = scene.Runtime;
        string[] lines = map.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        int tileLayer = runtime.Physics.Layers.IndexOf("Tile");

        SceneObject board = SceneObject.CreateTemplate("Board");
        BoardManager owner = board.Add<BoardManager>();
        owner.radius = CELL_RADIUS;
        owner.tileMask = runtime.Physics.Layers.Mask("Tile");
        runtime.Place(board);

        Vector3? runnerAt = null;
        Transform? chaser = null;
        for (int line = 0; line < lines.Length; line++)
        {
            int row = lines.Length - 1 - line;
            string[] cells = lines[line].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (int column = 0; column < cells.Length; column++)
            {
                Vector3 centre = CellCentre(column, row);
                switch (cells[column])
                {
                    case "#":
                        SceneObject tile = SceneObject.CreateTemplate($"Tile ({column}, {row})");
                        tile.Layer = tileLayer;
                        tile.Transform.Position = centre;
                        Tile t = tile.Add<Tile>();
                        t.radius = CELL_RADIUS;
                        t.col = Tile.Collider.Box;
                        t.tileMask = runtime.Physics.Layers.Mask("Tile");
                        runtime.Place(tile, board.Transform);
                        break;
                    case "R":
                        runnerAt = StandingIn(column, row);
                        break;
                    case ">":
                        runnerAt = StandingIn(column, row) + new Vector3(0.5f - RUNNER_RADIUS - RUNNER_SKIN, 0f, 0f);
                        break;
                    case "D":
                        Trigger("Diamond", "Diamond", "Default", centre, new Vector3(0.5f), runtime);
                        break;
                    case "F":
                        Trigger("Final", "Final", "Default", centre, Vector3.One, runtime);
                        break;
                    case "O":
                        Trigger("Obstacle", "Untagged", "Obstacle", centre, new Vector3(0.8f), runtime);
                        break;
                    case "X":
                        SceneObject marker = SceneObject.CreateTemplate("Chaser");
                        marker.Transform.Position = centre;
                        runtime.Place(marker);
                        chaser = marker.Transform;
                        break;
                    case ".":
                        break;
                    default:
                        throw new ArgumentException($"unknown map cell '{cells[column]}' at line {line + 1}, column {column + 1}");
                }
            }
        }
        if (runnerAt is { } at)
        {
            SceneObject runner = runtime.Copy(RunnerTemplate.Build(runtime.Physics.Layers), at, Euler.ToRotation(new Vector3(0f, 90f, 0f)));
            if (chaser is not null)
            {
                runner.Get<PlayerCtrl>()!.obstalce = chaser;
            }
        }
    }

    private static void Trigger(string name, string tag, string layer, Vector3 centre, Vector3 size, Runtime runtime)
    {
        SceneObject o = SceneObject.CreateTemplate(name);
        o.Tag = tag;
        o.Layer = runtime.Physics.Layers.IndexOf(layer);
        o.Transform.Position = centre;
        BoxCollider box = o.Add<BoxCollider>();
        box.Size = size;
        box.isTrigger = true;
        runtime.Place(o);
    }
}
