using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kiln;

namespace Tavrin.Bench;

/// <summary>
/// One headless frame of a run on a board of 10,000 one-unit tiles (1,000 columns, 10 rows), the runner on top.
/// <see cref="BoardOnly"/> is the same frame with the runner switched off, so the difference is the runner's
/// step: ground check, gravity, turning, the move probe and two moves, and, when blocked, the jump probe.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class RunnerFrameBench
{
    private const int COLUMNS = 1_000;
    private const int ROWS = 10;
    private const float FRAME = 1f / 60f;

    private Runtime runtime = null!;
    private SceneObject runner = null!;
    private PlayerCtrl controller = null!;
    private Vector3 start;

    /// <summary>Walking: the way is free. Blocked: pressed against a wall too high to jump, probing for a jump every frame.</summary>
    [Params("walking", "blocked")]
    public string Way { get; set; } = "walking";

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new RuntimeOptions());
        runtime.Scenes.Add("Run", Build);
        runtime.LoadScene(0);
        runtime.RunFrame(FRAME);
        GameManager.Instance!.GameStartBtn();
        runtime.RunFrame(FRAME);
        start = runner.Transform.Position;
        controller = runner.Get<PlayerCtrl>()!;
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark]
    public void RunnerStep()
    {
        runner.IsActive = true;
        Frame();
    }

    [Benchmark(Baseline = true)]
    public void BoardOnly()
    {
        runner.IsActive = false;
        Frame();
    }

    /// <summary>The runner's own step alone, its calls in the step's order, without the rest of the frame.</summary>
    [Benchmark]
    public void RunnerStepAlone()
    {
        runner.IsActive = true;
        if (runner.Transform.Position.X > COLUMNS - 20)
        {
            runner.Transform.Position = start;
        }
        controller.IsGrounded();
        controller.Gravity();
        controller.LookAt(90f);
        controller.Behave();
    }

    private void Frame()
    {
        // Back to the start before the board ends, so that every measured frame walks on the same kind of ground.
        if (runner.Transform.Position.X > COLUMNS - 20)
        {
            runner.Transform.Position = start;
        }
        runtime.RunFrame(FRAME);
    }

    private void Build(Scene scene)
    {
        SceneObject data = SceneObject.CreateTemplate("GameData");
        data.Add<GameData>();
        runtime.Place(data);
        SceneObject manager = SceneObject.CreateTemplate("GameManager");
        manager.Add<GameManager>();
        runtime.Place(manager);

        SceneObject board = SceneObject.CreateTemplate("Board");
        BoardManager owner = board.Add<BoardManager>();
        owner.radius = 0.5f;
        owner.tileMask = runtime.Physics.Layers.Mask("Tile");
        runtime.Place(board);
        int tileLayer = runtime.Physics.Layers.IndexOf("Tile");
        for (int column = 0; column < COLUMNS; column++)
        {
            for (int row = 0; row < ROWS; row++)
            {
                SceneObject tile = SceneObject.CreateTemplate("Tile");
                tile.Layer = tileLayer;
                tile.Transform.Position = new Vector3(column, row, 0f);
                Tile t = tile.Add<Tile>();
                t.radius = 0.5f;
                t.col = Tile.Collider.Box;
                runtime.Place(tile, board.Transform);
            }
        }
        if (Way == "blocked")
        {
            // A wall of six cells at column 11, with the runner pressed against it.
            for (int row = ROWS; row < ROWS + 6; row++)
            {
                SceneObject tile = SceneObject.CreateTemplate("Wall");
                tile.Layer = tileLayer;
                tile.Transform.Position = new Vector3(11f, row, 0f);
                tile.Add<BoxCollider>().Size = Vector3.One;
                runtime.Place(tile);
            }
        }
        float x = Way == "blocked" ? 10.18f : 10f;
        runner = runtime.Copy(RunnerTemplate.Build(runtime.Physics.Layers), new Vector3(x, ROWS - 0.5f - 0.33f, 0f), Euler.ToRotation(new Vector3(0f, 90f, 0f)));
    }
}
