using Kiln;
using Stonepath.App;
using Tavrin;

namespace Stonepath.Levels;

/// <summary>
/// Turns each <see cref="LevelDesign"/> into the level template the game plays (through <see cref="LevelBuilder"/>),
/// and writes the runner's looks and template beside them: the files under Assets/Levels.
/// </summary>
public static class LevelFiles
{
    /// <summary>The folder of the runner's meshes, materials and pose graph, written from the runner's code-built template.</summary>
    public const string RUNNER_LOOKS = "Levels/Runner";
    public const string RUNNER = LevelBuilder.RUNNER;
    public const string LIST = "Levels/LevelManagerData.json";

    /// <summary>The folder of the store's runner models, and of their materials under Looks/.</summary>
    public const string MODELS = "Templates/Characters/Models";

    /// <summary>The name of the store spawner whose choice the runner wears.</summary>
    public const string STORE_ITEM_NAME = "Runner";

    // One per thread: a loader and its templates are not for two threads at once.
    private static readonly ThreadLocal<(string Assets, DataLoader Loader)?> loader = new();

    /// <summary>The repository's Assets folder (the one the program's copy is made from), found above the working folder or the tool.</summary>
    public static string SourceAssets
    {
        get
        {
            foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            {
                for (DirectoryInfo? d = new(start); d is not null; d = d.Parent)
                {
                    if (File.Exists(Path.Combine(d.FullName, "Stonepath.slnx")))
                    {
                        return Path.Combine(d.FullName, "Assets");
                    }
                }
            }
            throw new InvalidOperationException("Stonepath.slnx not found above " + Directory.GetCurrentDirectory() + " or " + AppContext.BaseDirectory);
        }
    }

    public static string PathOf(int number) => $"Levels/Level{number}.json";

    /// <summary>Every file the maps make, by path under Assets: the runner's looks and template, the level templates, then their list.</summary>
    public static IReadOnlyList<(string Path, string Text)> Files(IReadOnlyList<LevelDesign> designs, string assets)
    {
        var writer = new DataWriter(GameScenes.Types(), assets);
        var files = new List<(string, string)>();
        SceneObject runner = RunnerTemplate.Build(LayerTable.ForAssets(assets));
        foreach (Asset asset in RunnerAssets(runner))
        {
            string path = $"{RUNNER_LOOKS}/{FileName(asset)}.json";
            asset.sourcePath = path;
            files.Add((path, writer.AssetText(asset, path)));
        }
        // The store's models are the runner's limbs in other looks; the runner wears the one chosen in the store.
        var models = new List<SceneObject>();
        foreach (RunnerModels.Look look in RunnerModels.looks)
        {
            SceneObject model = RunnerModels.Build(runner, look);
            foreach (MeshRenderer r in model.FindAllInTree<MeshRenderer>(includeInactive: true))
            {
                if (r.sharedMaterial is { sourcePath: null } m)
                {
                    string lookPath = $"{MODELS}/Looks/{FileName(m)}.json";
                    m.sourcePath = lookPath;
                    files.Add((lookPath, writer.AssetText(m, lookPath)));
                }
            }
            string modelPath = $"{MODELS}/{look.Name}.json";
            files.Add((modelPath, writer.TemplateText(model, modelPath)));
            DataWriter.NameTemplate(model, modelPath);
            models.Add(model);
        }
        runner.Add<ChosenModel>(c =>
        {
            c.itemName = STORE_ITEM_NAME;
            c.itemTemplates = [.. models];
        });
        // The runner on its own, for scenes and tools that place one.
        files.Add((RUNNER, writer.TemplateText(runner, RUNNER)));
        for (int i = 0; i < designs.Count; i++)
        {
            files.Add((PathOf(i + 1), writer.TemplateText(Build(designs[i], runner, assets), PathOf(i + 1))));
        }
        files.Add((LIST, ListText(designs.Count)));
        return files;
    }

    /// <summary>The level list the game scene reads: every level file in order.</summary>
    public static string ListText(int count)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append("{\n  \"formatVersion\": 1,\n  \"kind\": \"asset\",\n  \"type\": \"LevelManagerData\",\n  \"fields\": {\n    \"lvlTemplates\": [\n");
        for (int i = 0; i < count; i++)
        {
            sb.Append("      {\n        \"template\": \"").Append(PathOf(i + 1)).Append("\"\n      }").Append(i + 1 < count ? ",\n" : "\n");
        }
        sb.Append("    ]\n  }\n}\n");
        return sb.ToString();
    }

    /// <summary>The files under <paramref name="assets"/> that differ from what the maps make (missing ones too).</summary>
    public static List<string> Stale(IReadOnlyList<LevelDesign> designs, string assets) =>
        Files(designs, assets)
            .Where(f => !File.Exists(Path.Combine(assets, f.Path)) || File.ReadAllText(Path.Combine(assets, f.Path)) != f.Text)
            .Select(f => f.Path)
            .ToList();

    /// <summary>Writes every file the maps make under <paramref name="assets"/>.</summary>
    public static void Write(IReadOnlyList<LevelDesign> designs, string assets)
    {
        foreach ((string file, string text) in Files(designs, assets))
        {
            string path = Path.Combine(assets, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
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

    private static SceneObject Build(LevelDesign design, SceneObject runnerTemplate, string assets) =>
        LevelBuilder.Build(design.Name, design.Rows, runnerTemplate, path => Loader(assets).LoadTemplate(path), design.Hint);

    private static DataLoader Loader(string assets)
    {
        if (loader.Value is not { } l || l.Assets != assets)
        {
            loader.Value = (assets, new DataLoader(GameScenes.Types(), assets));
        }
        return loader.Value.Value.Loader;
    }
}
