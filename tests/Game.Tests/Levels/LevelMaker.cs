using System.Numerics;
using Kiln;
using Stonepath.App;

namespace Tavrin.Tests.Levels;

/// <summary>
/// Turns each <see cref="LevelDesign"/> into the level template the game plays (through <see cref="LevelBuilder"/>),
/// and writes the runner's looks and template beside them: the files under Assets/Levels.
/// </summary>
internal static class LevelMaker
{
    /// <summary>The folder of the runner's meshes, materials and pose graph, written from the runner's code-built template.</summary>
    public const string RUNNER_LOOKS = "Levels/Runner";
    public const string RUNNER = LevelBuilder.RUNNER;
    /// <summary>The folder of the store's runner models, and of their materials under Looks/.</summary>
    public const string MODELS = "Templates/Characters/Models";
    /// <summary>The name of the store spawner whose choice the runner wears.</summary>
    public const string STORE_ITEM_NAME = "Runner";

    // One per test thread: a loader and its templates are not for two threads at once, and tests run side by side.
    private static readonly ThreadLocal<DataLoader> loader = new(() => new DataLoader(GameScenes.Types(), SourceAssets));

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
        var writer = new DataWriter(GameScenes.Types(), SourceAssets);
        var files = new List<(string, string)>();
        SceneObject runner = RunnerTemplate.Build(LayerTable.ForAssets(SourceAssets));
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

    private static SceneObject Build(LevelDesign design, SceneObject runnerTemplate) =>
        LevelBuilder.Build(design.Name, design.Rows, runnerTemplate, Template, design.Hint);

    private static SceneObject Template(string path) => loader.Value!.LoadTemplate(path);
}
