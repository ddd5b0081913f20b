namespace Tavrin.Tests.Levels;

/// <summary>
/// The level templates in Assets/Levels are made from the maps of <see cref="LevelDesigns"/>. Set
/// STONEPATH_WRITE_LEVELS=1 and run this test to write them after changing a map or a piece's template.
/// </summary>
public sealed class LevelFileTests
{
    [Fact]
    public void EachLevelTemplateIsTheOneItsMapMakes()
    {
        bool write = Environment.GetEnvironmentVariable("STONEPATH_WRITE_LEVELS") == "1";
        var stale = new List<string>();
        foreach ((string file, string text) in LevelMaker.Files(LevelDesigns.all))
        {
            string path = Path.Combine(LevelMaker.SourceAssets, file);
            if (write)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, text);
            }
            else if (!File.Exists(path) || File.ReadAllText(path) != text)
            {
                stale.Add(path);
            }
        }
        Assert.True(stale.Count == 0, $"out of date (run this test with STONEPATH_WRITE_LEVELS=1 to write them): {string.Join(", ", stale)}");
    }

    [Fact]
    public void TheRunnerTemplateFileLoadsAsAWholeRunner()
    {
        using var runtime = new Runtime(new RuntimeOptions { AssetsFolder = LevelMaker.SourceAssets });
        var loader = new DataLoader(Stonepath.App.GameScenes.Types(), LevelMaker.SourceAssets);
        SceneObject runner = loader.LoadTemplate(LevelMaker.RUNNER);
        Assert.NotNull(runner.Get<PlayerCtrl>());
        Assert.NotNull(runner.Get<CharacterMover>());
        Assert.NotNull(runner.FindInTree<Ragdoll>(includeInactive: true));
        Assert.True(runner.FindAllInTree<LimbJoint>(includeInactive: true).Count >= 5);
        Assert.NotNull(runner.FindInTree<StateAnimator>(includeInactive: true)?.graph);
    }
}
