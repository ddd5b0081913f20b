/*
 * Builds store entries and model spawners in code, places them in a small scene through
 * FlowScene.Builder, and checks what a click or a choice does to the balance, the save, the
 * settings and the objects shown. Entry and PlayWith serve the purchase tests, while Spawner and
 * ModelsInScene serve the model tests. Purchases are settled within the call, but a model swap
 * spreads over frames, so the number of Frames calls between a request and its check is part of
 * what is tested. Tests of remembered choices call Play twice on the same data folder.
 */
using System.Numerics;
using Kiln;

namespace Tavrin.Tests.Progress;

/// <summary>
/// The store's entries and its model spawner on a small scene: prices, purchases, selection and the stored keys,
/// and the model swap with its one-frame wait.
/// </summary>
public sealed class StoreTests : GameTest
{
    /// <summary>
    /// The graph needs the "select" parameter because the tests read an entry's mark back through
    /// GetBool("select"). Its single state is enough, since no animation is checked.
    /// </summary>
    private static AnimationGraph SelectGraph()
    {
        var g = new AnimationGraph();
        g.parameters.Add(new GraphParameter { name = "select", kind = ParameterKind.Bool });
        g.states.Add(new GraphState { name = "Shown" });
        return g;
    }

    /// <summary>An entry as the store's list holds one: picture, price label and display, animator, click event.</summary>
    private static SceneObject Entry(string name, int id, int coins, int diamonds, Action? clicked = null)
    {
        SceneObject o = SceneObject.CreateTemplate(name);
        SceneObject price = SceneObject.CreateTemplate("Price");
        price.Transform.SetParent(o.Transform, false);
        // The text starts as "unset", so a label that StoreItem never fills in cannot pass for a
        // price.
        TextLabel label = price.Add<TextLabel>(t => t.text = "unset");
        StateAnimator animator = o.Add<StateAnimator>(a => a.graph = SelectGraph());
        // The third part of Cost, whether the entry is free, is given as false even for a price of
        // 0; it is worked out from the two prices when read.
        var data = new StoreItemData { Id = id, Cost = (coins, diamonds, false) };
        o.Add<StoreItem>(s =>
        {
            s.data = data;
            s.coinText = label;
            s.coinUI = price;
            s.animator = animator;
            s.onClick = FlowScene.Counting(clicked ?? (() => { }));
        });
        return o;
    }

    /// <summary>
    /// Places the objects in the order given, once the scene's own objects are built. The starting
    /// record counts on a first start alone; a later start on the same data folder reads the save.
    /// </summary>
    private Runtime PlayWith(Data starting, params SceneObject[] objects) =>
        Play(scenes: ("Store", FlowScene.Builder(starting: starting, then: scene =>
        {
            foreach (SceneObject o in objects)
            {
                scene.Runtime.Place(o);
            }
        })));

    /// <summary>
    /// Looks the entry up by name in the running scene. A wrong name ends in a null reference,
    /// which fails the test.
    /// </summary>
    private StoreItem Item(string name) => Runtime.Scene.FindObject(name)!.Get<StoreItem>()!;

    /// <summary>
    /// Score and level are left out of the text and come out as 0 in the saves compared below.
    /// </summary>
    private static Data Balance(int coins, int diamonds) => Data.FromJson($$"""{"coins":{{coins}},"diamonds":{{diamonds}}}""");

    private string SavedText => File.ReadAllText(SavePath);

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 5, false)]
    [InlineData(3, 0, false)]
    [InlineData(-2, 0, true)]
    public void AnEntryIsFreeExactlyWhenNeitherPriceReachesOne(int coins, int diamonds, bool free)
    {
        // The opposite of the expected flag is passed in, so the assertion can hold only if the
        // flag is derived from the prices. A price of -2 counts as free because it is below 1.
        var data = new StoreItemData { Cost = (coins, diamonds, !free) };
        Assert.Equal((coins, diamonds, free), data.Cost);
    }

    /// <summary>
    /// A click on an entry by price and balance: whether it ends bought and selected, the balances after it, its
    /// stored key, and the log line it writes.
    /// </summary>
    public static readonly TheoryData<int, int, int, int, bool, string, string> purchases = new()
    {
        // The free entry: bought with no key stored, selected at once, nothing paid, nothing logged.
        { 0, 0, 0, 0, true, """{"diamonds":0,"coins":0,"score":0,"lvl":0}""", "" },
        // Exactly enough diamonds: bought, balance 0, key 1, the purchase line with the diamond price.
        { 0, 5, 0, 5, true, """{"diamonds":0,"coins":0,"score":0,"lvl":0}""", "You just purchase this item '5 Diamonds'" },
        // One diamond short: the balance line and nothing else.
        { 0, 5, 0, 4, false, """{"diamonds":4,"coins":0,"score":0,"lvl":0}""", "You don't have enough balance to purchase this item" },
        // Both currencies are paid; coins short alone is enough to refuse.
        { 30, 2, 50, 9, true, """{"diamonds":7,"coins":20,"score":0,"lvl":0}""", "You just purchase this item '2 Diamonds'" },
        { 30, 2, 29, 9, false, """{"diamonds":9,"coins":29,"score":0,"lvl":0}""", "You don't have enough balance to purchase this item" },
    };

    [Theory]
    [MemberData(nameof(purchases))]
    public void AClickBuysWhenBothBalancesReachThePriceAndSelectsTheEntry(int coins, int diamonds, int haveCoins, int haveDiamonds, bool bought, string save, string line)
    {
        int clicks = 0;
        // The second entry gives the list another member besides the one clicked.
        PlayWith(Balance(haveCoins, haveDiamonds), Entry("Entry", 7, coins, diamonds, () => clicks++), Entry("Other", 8, 0, 0));
        StoreItem entry = Item("Entry");
        // Loading the scene writes lines of its own; they are dropped so that the comparison below
        // covers the click alone.
        Log.Clear();

        entry.OnClick();

        Assert.Equal(bought, entry.Bought);
        Assert.Equal(bought, entry.Select);
        Assert.Equal(bought, entry.animator!.GetBool("select"));
        Assert.Equal(bought ? 1 : 0, clicks);
        // The price is displayed exactly as long as the entry is not bought.
        Assert.Equal(!bought, entry.coinUI!.IsActive);
        Assert.Equal(save, SavedText);
        bool free = coins < 1 && diamonds < 1;
        // A free entry counts as bought without a stored key. For a paid one the key ends in the
        // entry's Id, 7 here.
        Assert.Equal(bought && !free, Runtime.Settings.Contains("is-model-bought-7"));
        Assert.Equal(bought && !free ? 1 : 0, Runtime.Settings.Read("is-model-bought-7", 0));
        Assert.Equal(line == "" ? [] : new[] { line }, Log.Infos.ToArray());
        // The entry is passed along as the context of its log lines, so a message can be traced
        // back to the object that wrote it.
        Assert.All(Log.Entries.Where(e => e.Level == LogLevel.Info), e => Assert.Same(entry, e.Context));
    }

    [Fact]
    public void APaidPurchaseWritesTheSaveOncePerCurrencyAndTellsBothCounters()
    {
        PlayWith(Balance(10, 5), Entry("Entry", 7, 0, 5));
        Data record = GameData.Instance!.Data;
        var told = new List<string>();
        record.onCoinsChanged += () => told.Add($"coins {record.Coins}");
        record.onDiamondsChanged += () => told.Add($"diamonds {record.Diamonds}");

        Item("Entry").OnClick();

        // Coins are told first, and they are told although the coin price is 0 and the balance
        // stays at 10. A counter that listens must therefore accept a call without a change.
        Assert.Equal(["coins 10", "diamonds 0"], told);
    }

    [Theory]
    [InlineData(3, 0, "0")]
    [InlineData(0, 12, "12")]
    [InlineData(40, 7, "7")]
    public void ThePriceLabelShowsTheDiamondPrice(int coins, int diamonds, string shown)
    {
        PlayWith(new Data(), Entry("Entry", 7, coins, diamonds));
        // The coin price has no part in the label: 3 coins and 0 diamonds show "0".
        Assert.Equal(shown, Item("Entry").coinText!.text);
    }

    [Fact]
    public void EveryEntryStartsUnselectedAndOnlyTheLastOneSelectedStaysMarked()
    {
        var raised = new List<string>();
        PlayWith(new Data(), Entry("A", 1, 0, 0, () => raised.Add("A")), Entry("B", 2, 0, 0, () => raised.Add("B")), Entry("C", 3, 0, 0, () => raised.Add("C")));
        StoreItem[] entries = [Item("A"), Item("B"), Item("C")];
        // One character per entry, its letter when marked and a dot when not: ".B." means that B
        // alone is selected.
        string Marks() => string.Concat(entries.Select((e, i) => e.animator!.GetBool("select") ? "ABC"[i] : '.'));
        Assert.Equal("...", Marks());

        Item("B").OnClick();
        Assert.Equal(".B.", Marks());
        // SelectItem marks the entry and raises its click event as OnClick does, which is why "A"
        // appears in the list at the end.
        Item("A").SelectItem();
        Assert.Equal("A..", Marks());
        // An entry out of the list (its screen closed) is left as it is.
        Runtime.Scene.FindObject("C")!.IsActive = false;
        Item("B").SelectItem();
        Assert.Equal(".B.", Marks());
        // Losing the mark raises nothing: three selections give three events, though B and A were
        // each unmarked once.
        Assert.Equal(["B", "A", "B"], raised);
    }

    [Fact]
    public void APurchaseIsRememberedByTheEntrysIdentifierAcrossAStart()
    {
        PlayWith(Balance(0, 5), Entry("Entry", 42, 0, 5));
        Item("Entry").OnClick();

        // The object has a new name but the same Id of 42, so finding it bought shows that the key
        // depends on the Id. Id 43 guards against one purchase unlocking its neighbour.
        PlayWith(Balance(0, 5), Entry("Renamed entry", 42, 0, 5), Entry("Another", 43, 0, 5));
        Assert.True(Item("Renamed entry").Bought);
        Assert.False(Item("Renamed entry").coinUI!.IsActive);
        Assert.False(Item("Another").Bought);
        // The save of the first run is kept: 0 diamonds, not the second scene's starting 5.
        Assert.Equal(0, GameData.Instance!.Data.Diamonds);
    }

    [Fact]
    public void ANegativePriceSetInCodeIsRefusedRatherThanRaisingTheBalance()
    {
        // Paying -5 coins would add 5 to a balance already at int.MaxValue.
        PlayWith(Balance(int.MaxValue, 0), Entry("Entry", 7, -5, 1));
        Item("Entry").OnClick();
        Assert.False(Item("Entry").Bought);
        Assert.Equal(int.MaxValue, GameData.Instance!.Data.Coins);
        // The error line tells this refusal from an ordinary shortage of balance, which is logged
        // as information.
        Assert.Contains("negative", Assert.Single(Log.Errors));
    }

    /// <summary>
    /// Each row breaks one rule: the first has a valid price and an Id of 0, the second a valid Id
    /// and a negative price.
    /// </summary>
    [Theory]
    [InlineData("""{"id": 0, "coins": 1}""", "\"id\" must be a number of 1 or more")]
    [InlineData("""{"id": 3, "diamonds": -1}""", "a price cannot be negative")]
    public void AnEntryFileWithoutAnIdentifierOrWithANegativePriceFailsNamingTheFile(string fields, string problem)
    {
        string assets = Directory.CreateDirectory(Path.Combine(DataDir, "Assets")).FullName;
        // The file is complete apart from the fields under test, so the loader gets as far as
        // checking their values.
        File.WriteAllText(Path.Combine(assets, "Bad.json"), $$"""{"formatVersion": 1, "kind": "asset", "type": "StoreItemData", "fields": {{fields}}}""");
        var loader = new DataLoader(Stonepath.App.GameScenes.Types(), assets);
        DataFileException e = Assert.Throws<DataFileException>(() => loader.LoadAsset("Bad.json"));
        Assert.Contains(problem, e.Message);
        // The file's name has to be in the message so that whoever edits the assets can find the
        // entry to correct.
        Assert.Contains("Bad.json", e.Message);
    }

    // ---- The model spawner ----

    /// <summary>Runs <paramref name="act"/> in the per-frame steps of the next frame, as a click on a button does.</summary>
    private void InNextFrame(Action act)
    {
        // The request must come from inside a frame's steps, because its timing relative to the
        // end of that frame decides when the old model goes. A component placed for the purpose
        // makes the call.
        SceneObject o = SceneObject.CreateTemplate("Caller");
        o.Add<Caller>(c => c.act = act);
        Runtime.Place(o);
        Frames();
    }

    private sealed class Caller : Component
    {
        public Action? act;

        protected override void OnFrame()
        {
            act?.Invoke();
            // The component stays in the scene after its call, so the action is cleared to keep
            // later frames from repeating it.
            act = null;
        }
    }

    /// <summary>
    /// The "Model " prefix is what ModelsInScene searches for, and the number is the index by which
    /// a spawner chooses.
    /// </summary>
    private static SceneObject[] Models(int count) =>
        Enumerable.Range(0, count).Select(i => SceneObject.CreateTemplate($"Model {i}")).ToArray();

    /// <summary>
    /// The itemName becomes the end of the settings key, so spawners that should remember separate
    /// choices need different names.
    /// </summary>
    private static SceneObject Spawner(string name, string itemName, SceneObject[] models)
    {
        SceneObject o = SceneObject.CreateTemplate(name);
        o.Add<StoreItemSpanwer>(s =>
        {
            s.itemName = itemName;
            s.itemTemplates = models;
        });
        return o;
    }

    private StoreItemSpanwer SpawnerNamed(string name) => Runtime.Scene.FindObject(name)!.Get<StoreItemSpanwer>()!;

    /// <summary>
    /// Counts living objects without a parent whose name starts with "Model ". Removed models drop
    /// out, so an empty result means that the old one is gone and the new one has not come.
    /// </summary>
    private string[] ModelsInScene() =>
        Runtime.Scene.AllObjects().Where(o => o.Name.StartsWith("Model ", StringComparison.Ordinal) && o.Transform.Parent is null && o.IsAlive).Select(o => o.Name).ToArray();

    [Fact]
    public void TheStoredModelAppearsAFrameAfterCreationAndAChoiceReplacesItAtItsPlaceAFrameLater()
    {
        // Boot and LoadScene are called separately here so that the state after the very first
        // frame can be examined.
        Boot(scenes: ("Store", FlowScene.Builder(then: scene => scene.Runtime.Place(Spawner("Spawner", "Hero", Models(3))))));
        Runtime.LoadScene(0);
        Frames();
        // The frame of the creation only asked; the model comes after the next frame's steps.
        Assert.Empty(ModelsInScene());
        // The choice is not stored when it is asked for; the key is there once the model has
        // appeared.
        Assert.False(Runtime.Settings.Contains("store-item-spawner-item-selected-Hero"));
        Frames();
        StoreItemSpanwer spawner = SpawnerNamed("Spawner");
        Assert.Equal(["Model 0"], ModelsInScene());
        Assert.Equal(Vector3.Zero, spawner.item!.Transform.Position);
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, Runtime.Settings.Read("store-item-spawner-item-selected-Hero", -1));

        // Moved away from the origin, so that the new model's position shows whether the place was
        // taken over from the old one.
        spawner.item.Transform.Position = new Vector3(4f, 1f, 2f);
        // As a button's click asks, during a frame: the old copy goes at that frame's end, before the new one comes.
        InNextFrame(() => spawner.Item(2));
        Assert.Empty(ModelsInScene());
        Frames();
        Assert.Equal(["Model 2"], ModelsInScene());
        Assert.Equal(new Vector3(4f, 1f, 2f), spawner.item!.Transform.Position);
        Assert.Equal(Quaternion.Identity, spawner.item.Transform.Rotation);
        Assert.Equal(2, Runtime.Settings.Read("store-item-spawner-item-selected-Hero", -1));
    }

    [Fact]
    public void TwoChoicesInOneFrameLeaveOneModelWhereTheOldOneStood()
    {
        Play(scenes: ("Store", FlowScene.Builder(then: scene => scene.Runtime.Place(Spawner("Spawner", "Hero", Models(3))))));
        Frames();
        StoreItemSpanwer spawner = SpawnerNamed("Spawner");
        spawner.item!.Transform.Position = new Vector3(1f, 2f, 3f);
        // The second request arrives while the first is still waiting for its frame. It has to
        // replace the first, not add a second model, and still remember where the old model stood.
        InNextFrame(() =>
        {
            spawner.Item(1);
            spawner.Item(2);
        });
        Frames();
        Assert.Equal(["Model 2"], ModelsInScene());
        Assert.Equal(new Vector3(1f, 2f, 3f), spawner.item!.Transform.Position);
    }

    [Fact]
    public void TwoSpawnersRememberTheirChoicesSeparately()
    {
        // The inner function runs at each load, so the second start gets newly built spawners and
        // the choices can come back through the settings alone.
        Action<Scene> two = FlowScene.Builder(then: scene =>
        {
            scene.Runtime.Place(Spawner("Hats", "Hat", Models(3)));
            scene.Runtime.Place(Spawner("Shoes", "Shoe", Models(3)));
        });
        Play(scenes: ("Store", two));
        Frames();
        SpawnerNamed("Hats").Item(1);
        SpawnerNamed("Shoes").Item(2);
        // One frame for the old models to go and one for the new ones to come, before the next
        // start reads the choices.
        Frames(2);

        Play(scenes: ("Store", two));
        Frames();
        // Different numbers are chosen for the two, so a shared key would give both spawners the
        // same model and fail here.
        Assert.Equal((1, 2), (Runtime.Settings.Read("store-item-spawner-item-selected-Hat"), Runtime.Settings.Read("store-item-spawner-item-selected-Shoe")));
        Assert.Equal(("Model 1", "Model 2"), (SpawnerNamed("Hats").item!.Name, SpawnerNamed("Shoes").item!.Name));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void AStoredChoiceOutsideAShorterListShowsTheFirstModel(int stored)
    {
        Boot(scenes: ("Store", FlowScene.Builder(then: scene => scene.Runtime.Place(Spawner("Spawner", "Hero", Models(2))))));
        // Written after Boot, when the settings exist, and before LoadScene, when the spawner
        // reads them. With two models the valid choices are 0 and 1, so 5 and -1 fall outside on
        // either side.
        Runtime.Settings.Write("store-item-spawner-item-selected-Hero", stored);
        Runtime.LoadScene(0);
        Frames(2);
        Assert.Equal(["Model 0"], ModelsInScene());
        // The bad value is replaced in the settings as well, so the next start finds a valid
        // choice.
        Assert.Equal(0, Runtime.Settings.Read("store-item-spawner-item-selected-Hero", -1));
        Assert.Contains($"stored model {stored}", Assert.Single(Log.Errors));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void AChoiceOutsideTheListLogsOneErrorAndKeepsTheModelShown(int wanted)
    {
        // Three models make 2 the last valid choice, so 3 tests the first index past the end.
        Play(scenes: ("Store", FlowScene.Builder(then: scene => scene.Runtime.Place(Spawner("Spawner", "Hero", Models(3))))));
        Frames();
        StoreItemSpanwer spawner = SpawnerNamed("Spawner");
        SceneObject shown = spawner.item!;
        // Cleared so that the single error expected below is the one from this choice.
        Log.Clear();

        spawner.Item(wanted);
        Frames(2);

        // The same object, not a fresh copy of Model 0: a refused choice must not start the swap
        // at all.
        Assert.Same(shown, spawner.item);
        Assert.True(shown.IsAlive);
        Assert.Equal(["Model 0"], ModelsInScene());
        Assert.Contains($"no model {wanted}", Assert.Single(Log.Errors));
        // The stored choice stays at 0 too; otherwise the refused number would come back at the
        // next start.
        Assert.Equal(0, Runtime.Settings.Read("store-item-spawner-item-selected-Hero", -1));
    }

    [Fact]
    public void DisplayUIShowsAndHidesTheStoresContent()
    {
        SceneObject content = SceneObject.CreateTemplate("Content");
        SceneObject spawner = Spawner("Spawner", "Hero", Models(1));
        // The content is assigned before the spawner is placed, so the link is there when the
        // scene starts.
        spawner.Get<StoreItemSpanwer>()!.content = content;
        PlayWith(new Data(), content, spawner);
        StoreItemSpanwer s = SpawnerNamed("Spawner");
        // Hiding comes first and showing second, so both directions are seen to change the
        // content's state.
        s.DisplayUI(false);
        Assert.False(content.IsActive);
        s.DisplayUI(true);
        Assert.True(content.IsActive);
    }
}
