using System.Text.Json;
using Kiln;

namespace Tavrin.Tests.Levels;

/// <summary>
/// The store of the shipped game scene, used through the pointer as a player would: opened from the start screen,
/// a model bought with diamonds and chosen, the runner of the next level wearing it, in this run and in the next
/// run of the program; and the coins a completed level brings.
/// </summary>
public sealed class StorePlayTests : IDisposable
{
    private const string CHOICE_KEY = "store-item-spawner-item-selected-Runner";

    private readonly string dir = Directory.CreateTempSubdirectory("stonepath-store-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static StoreScreen Store(LevelRun run) => run.Runtime.Scene.FindFirst<StoreScreen>()!;

    private static StoreItemSpanwer Spawner(LevelRun run) => run.Runtime.Scene.FindFirst<StoreItemSpanwer>()!;

    /// <summary>What the level's runner wears: the model index and the name of its shirt's material file.</summary>
    private static (int Worn, string? Shirt, bool Hat) Runner(LevelRun run)
    {
        PlayerCtrl runner = PlayerCtrl.Instance!;
        ChosenModel wearer = runner.Owner.Get<ChosenModel>()!;
        MeshRenderer torso = runner.Transform.FindChild("Torso/Model")!.Owner.Get<MeshRenderer>()!;
        return (wearer.Worn, torso.sharedMaterial?.sourcePath, runner.Transform.FindChild("Head/Hat") is not null);
    }

    private static Dictionary<string, int> Settings(string folder) =>
        JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(folder, "settings.json")))!;

    /// <summary>Opens the store, taps D for ten diamonds, buys and chooses the second model, closes the store, starts.</summary>
    private static void BuyTheSecondModelAndStart(LevelRun run)
    {
        run.Click("StoreButton");
        run.Key(Key.D);
        run.Click("Store Item 2");
        run.Frames(2);
        run.Click("StoreCloseButton");
        run.Click("StartButton");
        run.Frames(5);
    }

    [Fact]
    public void TheStoreOpensFromTheStartScreenOverItsOwnViewAndClosesBackToIt()
    {
        using LevelRun run = LevelRun.Start(Folder("open"));
        Camera levelCamera = run.Runtime.MainCamera!;
        SceneObject canvas = run.Runtime.Scene.FindObject("Canvas")!;
        StoreItemSpanwer spawner = Spawner(run);
        Assert.False(spawner.content!.IsActive);
        run.Frames(1);
        // The stored choice (none yet: the free model) stands on the store's stand, out of the level camera's sight.
        Assert.Equal("Model Classic", spawner.item!.Name);
        Assert.True(spawner.item.Transform.Position.Y > 100f);

        run.Click("StoreButton");

        Assert.True(Store(run).IsOpen);
        Assert.True(spawner.content.IsActive);
        Assert.False(canvas.IsActive);
        Assert.Same(Store(run).view, run.Runtime.MainCamera);
        Assert.Equal(["10", "15", "30"], Enumerable.Range(2, 3).Select(n => run.Runtime.Scene.FindObject($"Store Item {n}")!.Get<StoreItem>()!.coinText!.text));
        Assert.False(run.Runtime.Scene.FindObject("Store Item 1")!.Get<StoreItem>()!.coinUI!.IsActive);

        run.Click("StoreCloseButton");

        Assert.False(Store(run).IsOpen);
        Assert.False(spawner.content.IsActive);
        Assert.True(canvas.IsActive);
        Assert.Same(levelCamera, run.Runtime.MainCamera);
        run.Frames(1);
        Assert.True(run.Runtime.Scene.FindObject("StartButton")!.IsActive);
    }

    [Fact]
    public void WithoutEnoughDiamondsAClickBuysNothingAndEscapeClosesTheStore()
    {
        using LevelRun run = LevelRun.Start(Folder("short"));
        run.Click("StoreButton");
        run.Click("Store Item 2");
        run.Frames(2);
        Assert.Contains("You don't have enough balance to purchase this item", run.Log.Infos);
        Assert.Equal(0, run.Runtime.Settings.Read(CHOICE_KEY, 0));
        Assert.False(run.Runtime.Settings.Contains("is-model-bought-2"));
        Assert.Equal("Model Classic", Spawner(run).item!.Name);

        run.Key(Key.Escape);
        Assert.False(Store(run).IsOpen);
    }

    [Fact]
    public void ABoughtModelIsTheRunnerAtOnceAndInTheNextLevel()
    {
        using (LevelRun run = LevelRun.Start(Folder("buy"), dev: true))
        {
            BuyTheSecondModelAndStart(run);
            Assert.Equal(0, run.Saved.Diamonds);
            Assert.Equal("Model Ember", Spawner(run).item!.Name);
            Assert.Equal((1, "Templates/Characters/Models/Looks/EmberShirt.json", true), Runner(run));
            Assert.True(run.Run.IsGameStarted);
            Assert.Contains("You just purchase this item '10 Diamonds'", run.Log.Infos);
        }
        using LevelRun next = LevelRun.Start(Path.Combine(dir, "buy"), 1);
        Assert.Equal((1, "Templates/Characters/Models/Looks/EmberShirt.json", true), Runner(next));
        // Bought for good: the entry shows no price any more, and a click only selects it.
        next.Click("StoreButton");
        StoreItem ember = next.Runtime.Scene.FindObject("Store Item 2")!.Get<StoreItem>()!;
        Assert.False(ember.coinUI!.IsActive);
        next.Click("Store Item 1");
        next.Frames(2);
        next.Click("StoreCloseButton");
        Assert.Equal((0, "Levels/Runner/RunnerShirt.json", false), Runner(next));
        Assert.Equal(0, next.Saved.Diamonds);
    }

    [Fact]
    public void TwoRunsOfTheProgramTheFirstBuysByInputScriptTheSecondShowsThatModelAsTheRunner()
    {
        string data = Folder("program");
        // Written by playing the same actions here, so the script's pixels are the buttons' places.
        string script;
        using (LevelRun rehearsal = LevelRun.Start(Folder("rehearsal"), dev: true))
        {
            BuyTheSecondModelAndStart(rehearsal);
            script = "# open the store, ten diamonds, buy and wear the second model, back, start\n" + rehearsal.Script;
        }
        string scriptFile = Path.Combine(dir, "buy.txt");
        File.WriteAllText(scriptFile, script);

        Assert.Equal(0, Tavrin.Tests.Program.ProgramLines.Shared("--headless", "--dev", "--frames", "60", "--input", scriptFile, "--data-dir", data));

        Dictionary<string, int> settings = Settings(data);
        Assert.Equal(1, settings["is-model-bought-2"]);
        Assert.Equal(1, settings[CHOICE_KEY]);
        Assert.Equal(0, Data.FromJson(File.ReadAllText(Path.Combine(data, Data.FILE_NAME))).Diamonds);
        Assert.Contains("\"status\":\"Start\"", File.ReadAllLines(Path.Combine(data, Analytics.FILE_NAME))[^1]);

        // The second run: the program again, then the game scene on the same folder looked at from inside.
        Assert.Equal(0, Tavrin.Tests.Program.ProgramLines.Shared("--headless", "--frames", "5", "--data-dir", data));
        using LevelRun second = LevelRun.Start(data);
        second.Frames(1);
        Assert.Equal((1, "Templates/Characters/Models/Looks/EmberShirt.json", true), Runner(second));
        Assert.Equal("Model Ember", Spawner(second).item!.Name);
        Assert.Equal(settings, Settings(data));
    }

    [Fact]
    public void ACompletedLevelBringsTwentyFiveCoinsAndTheyBuyWithDiamonds()
    {
        using LevelRun run = LevelRun.Start(Folder("coins"));
        run.Click("StartButton");
        run.Swap(new Int2(5, 3), new Int2(6, 3));
        Assert.True(run.FramesUntil(() => run.Run.IsLvlCompleted || run.Run.IsGameOver, 1500));
        Assert.True(run.Run.IsLvlCompleted);
        Assert.Equal(25, run.Saved.Coins);
        Assert.Equal("25", run.Runtime.Scene.FindObject("Coins")!.FindInTree<TextLabel>()!.text);
    }

    private string Folder(string name) => Directory.CreateDirectory(Path.Combine(dir, name)).FullName;
}
