using System.Numerics;
using Kiln;
using Stonepath.App;

namespace Tavrin.Tests.Levels;

/// <summary>
/// Turns a <see cref="LevelDesign"/> into the level template the game plays: the camera that follows the runner,
/// the board owner with its tiles, the runner, the ground, the diamonds, the walls and the final area, every piece
/// a copy of the game's own template files. The result is written as a template file under Assets/Levels.
/// </summary>
internal static class LevelMaker
{
    public const string BOARD = "Templates/Board/Board.json";
    public const string WALL = "Templates/Board/Obstacles/Wall.json";
    public const string GROUND = "Templates/Levels/Ground.json";
    public const string FINAL_GROUND = "Templates/Levels/FinalGround.json";
    public const string DIAMOND = "Templates/Levels/Diamond.json";
    public const string CRATE = "Templates/Board/Items/Crate.json";
    public const string MIRROR = "Templates/Levels/Mirror.json";
    public const string BEAM = "Templates/Levels/Beam.json";
    /// <summary>The folder of the runner's meshes, materials and pose graph, written from the runner's code-built template.</summary>
    public const string RUNNER_LOOKS = "Levels/Runner";
    public const string RUNNER = "Templates/Characters/Runner.json";

    /// <summary>The board's cell radius the runner is made for: tiles of one unit.</summary>
    public const float CELL_RADIUS = 0.5f;

    /// <summary>Where the runner's origin rests below the top of the floor it stands on.</summary>
    public const float REST_BELOW_FLOOR = 0.33f;

    /// <summary>Where the camera sits from the runner: ahead of it and back, so the board in front fills the view.</summary>
    public static readonly Vector3 cameraOffset = new(5.5f, 0.5f, -13f);

    private static readonly Dictionary<char, string> tileKinds = new()
    {
        ['R'] = "Ruby",
        ['S'] = "Sapphire",
        ['E'] = "Emerald",
        ['A'] = "Amber",
    };

    private static readonly Lazy<DataLoader> loader = new(() => new DataLoader(GameScenes.Types(), SourceAssets));

    /// <summary>The repository's Assets folder (the one the program's copy is made from).</summary>
    public static string SourceAssets
    {
        get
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
    }

    public static string PathOf(int number) => $"Levels/Level{number}.json";

    /// <summary>Every file the maps make, by path under Assets: the runner's looks and template, then the level templates.</summary>
    public static IReadOnlyList<(string Path, string Text)> Files(IReadOnlyList<LevelDesign> designs)
    {
        // The runner's template asks the physics layer table for its layers, which a runtime holds.
        using var runtime = new Runtime(new RuntimeOptions());
        var writer = new DataWriter(GameScenes.Types(), SourceAssets);
        var files = new List<(string, string)>();
        SceneObject runner = RunnerTemplate.Build();
        foreach (Asset asset in RunnerAssets(runner))
        {
            string path = $"{RUNNER_LOOKS}/{FileName(asset)}.json";
            asset.sourcePath = path;
            files.Add((path, writer.AssetText(asset, path)));
        }
        // The runner on its own, for scenes and tools that place one.
        files.Add((RUNNER, writer.TemplateText(runner, RUNNER)));
        for (int i = 0; i < designs.Count; i++)
        {
            files.Add((PathOf(i + 1), writer.TemplateText(Build(designs[i], runner), PathOf(i + 1))));
        }
        return files;
    }

    private static IEnumerable<Asset> RunnerAssets(SceneObject runner)
    {
        var seen = new HashSet<Asset>(ReferenceEqualityComparer.Instance);
        foreach (MeshRenderer r in runner.FindAllInTree<MeshRenderer>(includeInactive: true))
        {
            if (r.mesh is { } m && seen.Add(m))
            {
                yield return m;
            }
            if (r.sharedMaterial is { } mat && seen.Add(mat))
            {
                yield return mat;
            }
        }
        foreach (TrailRendererPro t in runner.FindAllInTree<TrailRendererPro>(includeInactive: true))
        {
            if (t.material is { } mat && seen.Add(mat))
            {
                yield return mat;
            }
        }
        foreach (StateAnimator a in runner.FindAllInTree<StateAnimator>(includeInactive: true))
        {
            if (a.graph is { } g && seen.Add(g))
            {
                yield return g;
            }
        }
    }

    private static string FileName(Asset asset)
    {
        string name = asset switch
        {
            Mesh m => m.name,
            Material m => m.name,
            AnimationGraph => "RunnerPoses",
            _ => asset.GetType().Name,
        };
        return string.Concat(name.Split(' ').Select(w => w.Length == 0 ? w : char.ToUpperInvariant(w[0]) + w[1..]));
    }

    private static SceneObject Build(LevelDesign design, SceneObject runnerTemplate)
    {
        string[] rows = design.Rows;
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
        int boardX = tiles.Min(t => t.X);
        int boardY = tiles.Min(t => t.Y);

        SceneObject level = SceneObject.CreateTemplate(design.Name);

        SceneObject runner = Copier.CopyDetached(runnerTemplate);
        runner.Transform.SetParent(level.Transform, false);
        runner.Transform.LocalPosition = new Vector3(px, py - 0.5f - REST_BELOW_FLOOR, 0f);
        SceneObject camera = Child(level, "Main Camera", new Vector3(px, py, 0f) + cameraOffset);
        camera.Tag = Camera.MAIN_TAG;
        camera.Add<Camera>(c => c.clearColour = new Rgba(0.19f, 0.3f, 0.47f));
        camera.Add<CameraFollow>(f => SceneValues.Set(f, "target", runner.Transform));

        SceneObject board = Part(level, BOARD, "Board", new Vector3(boardX, boardY, 0f));
        board.Get<BoardManager>()!.radius = CELL_RADIUS;
        foreach ((char c, int x, int y) in tiles)
        {
            (string path, string kind) = c == 'C' ? (CRATE, "Crate") : ($"Templates/Board/Tiles/{tileKinds[c]}.json", tileKinds[c]);
            Part(board, path, $"{kind} {x - boardX},{y - boardY}", new Vector3(x - boardX, y - boardY, 0f));
        }
        if (tiles.Any(t => t.C == 'C'))
        {
            // A level with crates is won by clearing them all.
            level.Add<GameLevel>();
        }

        SceneObject ground = Child(level, "Ground", Vector3.Zero);
        foreach ((char _, int x, int y) in cells.Where(c => c.C == '#'))
        {
            Part(ground, GROUND, $"Ground {x},{y}", new Vector3(x, y, 0f));
        }
        foreach ((char _, int x, int y) in cells.Where(c => c.C == 'D'))
        {
            Part(level, DIAMOND, $"Diamond {x},{y}", new Vector3(x, y, 0f));
        }
        foreach ((char _, int x, int y) in cells.Where(c => c.C == 'W'))
        {
            Part(level, WALL, $"Wall {x},{y}", new Vector3(x, y, 0f));
        }
        foreach ((char _, int x, int y) in cells.Where(c => c.C == 'M'))
        {
            Part(level, MIRROR, $"Mirror {x},{y}", new Vector3(x, y, 0f));
        }
        foreach ((char _, int x, int y) in cells.Where(c => c.C == 'L'))
        {
            Part(level, BEAM, $"Beam {x},{y}", new Vector3(x, y, 0f));
        }

        List<(char C, int X, int Y)> stretch = cells.Where(c => c.C == 'F').ToList();
        int fx = stretch.Min(c => c.X);
        int fy = stretch[0].Y;
        int length = stretch.Count;
        SceneObject final = Child(level, "Final", new Vector3(fx, fy, 0f));
        final.Add<Final>(f =>
        {
            f.groundTemplate = Template(FINAL_GROUND);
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
        SceneObject sign = Child(level, "Sign", new Vector3(fx + 2f, fy + 3.8f, 0f));
        WorldTextLabel label = sign.Add<WorldTextLabel>(t =>
        {
            t.text = "FINISH";
            t.size = 0.6f;
            t.colour = new Rgba(1f, 0.9f, 0.4f);
        });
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

    private static SceneObject Template(string path) => loader.Value.LoadTemplate(path);

    private static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        SceneObject o = SceneObject.CreateTemplate(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    private static SceneObject Part(SceneObject parent, string templatePath, string name, Vector3 localPosition)
    {
        SceneObject o = Copier.CopyDetached(Template(templatePath));
        o.Name = name;
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = localPosition;
        return o;
    }
}
