namespace Tavrin.Tests.Levels;

/// <summary>
/// The level templates in Assets/Levels, and their list, are made from the maps of the level tool; after changing a
/// map or a piece's template, `dotnet run --project tools/Levels -- build` writes them again.
/// </summary>
public sealed class LevelFileTests
{
    [Fact]
    public void EachLevelTemplateIsTheOneItsMapMakes()
    {
        List<string> stale = Stonepath.Levels.LevelFiles.Stale(Stonepath.Levels.LevelDesigns.all, LevelMaker.SourceAssets);
        Assert.True(stale.Count == 0, $"out of date (run: dotnet run --project tools/Levels -- build): {string.Join(", ", stale)}");
    }

    [Fact]
    public void TheRunnerTemplateFileLoadsAsAWholeRunner()
    {
        using var runtime = new Kiln.Runtime(new Kiln.RuntimeOptions { AssetsFolder = LevelMaker.SourceAssets });
        var loader = new Kiln.DataLoader(Stonepath.App.GameScenes.Types(), LevelMaker.SourceAssets);
        Kiln.SceneObject runner = loader.LoadTemplate(LevelMaker.RUNNER);
        Assert.NotNull(runner.Get<PlayerCtrl>());
        Assert.NotNull(runner.Get<Kiln.CharacterMover>());
        Assert.NotNull(runner.FindInTree<Ragdoll>(includeInactive: true));
        Assert.True(runner.FindAllInTree<Kiln.LimbJoint>(includeInactive: true).Count >= 5);
        Assert.NotNull(runner.FindInTree<Kiln.StateAnimator>(includeInactive: true)?.graph);
    }
}
