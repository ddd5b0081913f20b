using System.Numerics;
using Kiln;
using Tavrin;

namespace Stonepath.App;

/// <summary>
/// Turns a level drawn as text into the level template the game plays: the view the camera opens on, the
/// board owner with its tiles, the runner, the ground, the diamonds, the walls and the final area, every piece a
/// copy of the game's own template files. One character per cell of one unit, top row first; the bottom row is
/// height 0 and the lowest row holding a tile is the board's base row. R S E A are the four tile kinds (Ruby,
/// Sapphire, Emerald, Amber), C a crate (an item tile: a level with crates is won when the last one is cleared),
/// # a block of plain ground, D a diamond, W a wall (an obstacle), M a mirror (a plate tagged "Edges" turned like a
/// backslash, which turns a beam going right downwards and one going down to the right), L a beam that leaves its
/// cell to the right and bounces off mirrors until it meets something else, P where the runner stands, F the cells of
/// the final stretch (one row of them; its ground is laid by the final area itself), X the chaser (an obstacle that
/// follows the runner along the level and makes it run when it comes close), V a moving obstacle (a block that
/// patrols from its cell up the column and back), "." nothing. The level stands at the world's origin, as the game
/// scene places it, so the patrols' rounds are written in the level's own coordinates.
/// </summary>
public static class LevelBuilder
{
    public const string BOARD = "Templates/Board/Board.json";
    public const string WALL = "Templates/Board/Obstacles/Wall.json";
    public const string GROUND = "Templates/Levels/Ground.json";
    public const string FINAL_GROUND = "Templates/Levels/FinalGround.json";
    public const string DIAMOND = "Templates/Levels/Diamond.json";
    public const string CRATE = "Templates/Board/Items/Crate.json";
    public const string MIRROR = "Templates/Levels/Mirror.json";
    public const string BEAM = "Templates/Levels/Beam.json";
    public const string RUNNER = "Templates/Characters/Runner.json";
    public const string SIGN_BOARD = "Templates/Levels/SignBoard.json";
    public const string FINISH_GATE = "Templates/Levels/FinishGate.json";

    /// <summary>The board's cell radius the runner is made for: tiles of one unit.</summary>
    public const float CELL_RADIUS = 0.5f;

    /// <summary>Where the runner's origin rests below the top of the floor it stands on.</summary>
    public const float REST_BELOW_FLOOR = 0.33f;

    /// <summary>Where the level's view sits from the runner: ahead of it and back, so the board in front fills the view.</summary>
    public static readonly Vector3 cameraOffset = new(5.5f, 0.5f, -13f);

    /// <summary>
    /// How fast the chaser follows: a little slower than the runner walks, so it gains only while the runner waits
    /// or climbs, and a runner it comes close to runs off.
    /// </summary>
    public const float CHASER_SPEED = 2f;

    /// <summary>How far a moving obstacle rises above its cell, and how fast.</summary>
    public const float PATROL_RISE = 3f;
    public const float PATROL_SPEED = 1.5f;

    /// <summary>The map character of each tile kind.</summary>
    public static readonly IReadOnlyDictionary<char, string> tileKinds = new Dictionary<char, string>
    {
        ['R'] = "Ruby",
        ['S'] = "Sapphire",
        ['E'] = "Emerald",
        ['A'] = "Amber",
    };

    /// <summary>
    /// The level of <paramref name="rows"/>. <paramref name="hint"/>, when given, is the board cell (column, row above
    /// the base row) of the tile of the first swap to make, dragged onto its right neighbour: the level shows the
    /// tutorial's hint over it until the player's first swap.
    /// </summary>
    public static SceneObject Build(string name, string[] rows, SceneObject runnerTemplate, Func<string, SceneObject> template, (int X, int Y)? hint = null)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(runnerTemplate);
        ArgumentNullException.ThrowIfNull(template);
        int height = rows.Length;
        var cells = new List<(char C, int X, int Y)>();
        for (int r = 0; r < height; r++)
        {
            for (int x = 0; x < rows[r].Length; x++)
            {
                if (rows[r][x] != '.')
                {
                    cells.Add((rows[r][x], x, height - 1 - r));
                }
            }
        }
        (char _, int px, int py) = cells.Single(c => c.C == 'P');
        List<(char C, int X, int Y)> tiles = cells.Where(c => tileKinds.ContainsKey(c.C) || c.C == 'C').ToList();
        // A map without tiles still makes a level: its empty board stands where the first tile would.
        int boardX = tiles.Count > 0 ? tiles.Min(t => t.X) : 0;
        int boardY = tiles.Count > 0 ? tiles.Min(t => t.Y) : 0;

        SceneObject level = SceneObject.CreateTemplate(name);

        SceneObject runner = Copier.CopyDetached(runnerTemplate);
        runner.Transform.SetParent(level.Transform, false);
        runner.Transform.LocalPosition = new Vector3(px, py - 0.5f - REST_BELOW_FLOOR, 0f);
        // The scene's camera rig takes the runner from here and opens the level at this view.
        SceneObject view = Child(level, "View", new Vector3(px, py, 0f) + cameraOffset);
        view.Add<LevelView>(v => v.follow = runner.Transform);

        SceneObject board = Part(template, level, BOARD, "Board", new Vector3(boardX, boardY, 0f));
        board.Get<BoardManager>()!.radius = CELL_RADIUS;
        foreach ((char c, int x, int y) in tiles)
        {
            (string path, string kind) = c == 'C' ? (CRATE, "Crate") : ($"Templates/Board/Tiles/{tileKinds[c]}.json", tileKinds[c]);
            Part(template, board, path, $"{kind} {x - boardX},{y - boardY}", new Vector3(x - boardX, y - boardY, 0f));
        }
        if (hint is (int hx, int hy))
        {
            // Just in front of the tile's face, so the hand is drawn over it.
            SceneObject tutorial = Child(level, "Tutorial", new Vector3(boardX + hx, boardY + hy, -0.6f));
            Tutorial source = tutorial.Add<Tutorial>(t => t.controls = Tutorial.Controls.Tap);
            tutorial.Add<TutorialHint>(h => h.tutorial = source);
        }
        if (tiles.Any(t => t.C == 'C'))
        {
            // A level with crates is won by clearing them all.
            level.Add<GameLevel>();
        }

        SceneObject ground = Child(level, "Ground", Vector3.Zero);
        foreach ((char _, int x, int y) in cells.Where(c => c.C == '#'))
        {
            Part(template, ground, GROUND, $"Ground {x},{y}", new Vector3(x, y, 0f));
        }
        foreach ((char _, int x, int y) in cells.Where(c => c.C == 'D'))
        {
            Part(template, level, DIAMOND, $"Diamond {x},{y}", new Vector3(x, y, 0f));
        }
        foreach ((char _, int x, int y) in cells.Where(c => c.C == 'W'))
        {
            Part(template, level, WALL, $"Wall {x},{y}", new Vector3(x, y, 0f));
        }
        foreach ((char _, int x, int y) in cells.Where(c => c.C == 'M'))
        {
            Part(template, level, MIRROR, $"Mirror {x},{y}", new Vector3(x, y, 0f));
        }
        foreach ((char _, int x, int y) in cells.Where(c => c.C == 'L'))
        {
            Part(template, level, BEAM, $"Beam {x},{y}", new Vector3(x, y, 0f));
        }

        List<(char C, int X, int Y)> stretch = cells.Where(c => c.C == 'F').ToList();
        int fx = stretch.Min(c => c.X);
        foreach ((char _, int x, int y) in cells.Where(c => c.C == 'V'))
        {
            Vector3 at = new(x, y, 0f);
            Mover<Patrol>(template, level, $"Moving Wall {x},{y}", at, new Vector3(0.8f), [at, at + new Vector3(0f, PATROL_RISE, 0f)], PATROL_SPEED);
        }
        if (cells.FirstOrDefault(c => c.C == 'X') is ('X', int cx, int cy))
        {
            // Tall enough to catch the runner on the highest step it can climb; it passes through tiles and walls.
            Vector3 at = new(cx, cy + 1f, 0f);
            SceneObject chaser = Mover<Chaser>(template, level, "Chaser", at, new Vector3(0.8f, 3f, 0.8f), [at, new Vector3(fx + stretch.Count, cy + 1f, 0f)], CHASER_SPEED);
            runner.Get<PlayerCtrl>()!.obstalce = chaser.Transform;
        }
        int fy = stretch[0].Y;
        int length = stretch.Count;
        SceneObject final = Child(level, "Final", new Vector3(fx, fy, 0f));
        final.Add<Final>(f =>
        {
            f.groundTemplate = template(FINAL_GROUND);
            f.length = length;
            f.startPosition = Vector3.Zero;
            f.increasement = new Vector3(1f, 0f, 0f);
            f.startScale = Vector3.One;
            f.endScale = new Vector3(1f, 1.6f, 1f);
            f.startColor = new Rgba(0.42f, 0.36f, 0.3f);
            f.endColor = new Rgba(1f, 0.82f, 0.2f);
            f.layRowOnCreate = true;
        });
        // The finish and its sign stand beside the final stretch, not under it: clearing the row takes only the row.
        SceneObject finish = Child(level, "Finish", new Vector3(fx + 2f, fy + 2f, 0f));
        finish.Tag = "Final";
        finish.Add<BoxCollider>(b =>
        {
            b.isTrigger = true;
            b.Size = new Vector3(1f, 3f, 2f);
        });
        // A chequered gate over the finish, standing behind the runner's lane so that it never hides the runner.
        Part(template, finish, FINISH_GATE, "Gate", Vector3.Zero);
        // Just above the winner's raised arms, so the close view on a win has the runner under its sign.
        SceneObject sign = Child(level, "Sign", new Vector3(fx + 2f, fy + 3f, 0f));
        WorldTextLabel label = sign.Add<WorldTextLabel>(t =>
        {
            t.text = "FINISH";
            t.size = 0.6f;
            t.colour = new Rgba(1f, 0.9f, 0.4f);
        });
        // The board behind the word turns about its upright axis to face the camera as it passes.
        sign.Add<LookAtCamera>(l => (l.FreezeX, l.FreezeZ) = (true, true));
        Part(template, sign, SIGN_BOARD, "Board", new Vector3(0f, 0f, 0.15f));
        // The sign beats gently, a fifth larger at the top of each beat.
        sign.Add<Animation>(a =>
        {
            a.loop = true;
            a.curve = new FloatCurve(new CurveKey(0f, 1f), new CurveKey(0.35f, 1.2f), new CurveKey(1f, 1f));
        });
        final.Add<FinalModel>(m =>
        {
            m.text = label;
            m.model = sign;
        });
        return level;
    }

    /// <summary>
    /// An obstacle on its round: a touch ends the run, like a wall's, but it takes no tiles (it is not a wall's copy,
    /// whose obstacle clears the tiles it meets).
    /// </summary>
    private static SceneObject Mover<T>(Func<string, SceneObject> template, SceneObject level, string name, Vector3 at, Vector3 size, Vector3[] round, float speed)
        where T : Patrol, new()
    {
        SceneObject wall = template(WALL);
        SceneObject o = Child(level, name, at);
        o.Layer = wall.Layer;
        o.Add<PhysicsBody>(b => (b.IsKinematic, b.UsesGravity) = (true, false));
        o.Add<BoxCollider>(b =>
        {
            b.isTrigger = true;
            b.Size = size;
        });
        SceneObject model = Child(o, "Model", Vector3.Zero);
        model.Transform.LocalScale = size;
        MeshRenderer source = wall.FindAllInTree<MeshRenderer>(includeInactive: true).First();
        model.Add<MeshRenderer>(r => (r.mesh, r.sharedMaterial) = (source.mesh, source.sharedMaterial));
        o.Add<T>(p => (p.points, p.speed) = (round, speed));
        return o;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        SceneObject o = SceneObject.CreateTemplate(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    private static SceneObject Part(Func<string, SceneObject> template, SceneObject parent, string templatePath, string name, Vector3 localPosition)
    {
        SceneObject o = Copier.CopyDetached(template(templatePath));
        o.Name = name;
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = localPosition;
        return o;
    }
}
