/*
 * Checks how GameData finds its record when a scene loads: by writing the starting record, by
 * reading the save, or by recovering from a save that is missing, spoilt or locked. Most tests
 * call Play more than once. Each later call starts again on the save and settings left by the one
 * before, and the file is edited in between to set up the case. The outcome is read from
 * GameData.Instance, the file at SavePath and the log, whose errors are counted per start.
 */
using Kiln;

namespace Tavrin.Tests.Progress;

public sealed class GameDataTests : GameTest
{
    /// <summary>
    /// Compared with the file as text, so the order of the keys and the lack of spaces count as
    /// well as the values.
    /// </summary>
    private const string FRESH = """{"diamonds":0,"coins":5,"score":0,"lvl":0}""";

    private static Data FiveCoins() => Data.FromJson(FRESH);

    /// <summary>Records what the player data looked like during the creation steps, before any frame.</summary>
    private sealed class CreationWitness : Component
    {
        public bool initializedAtCreation;
        /// <summary>
        /// -1 stands for "not seen", which no expected balance here can be mistaken for.
        /// </summary>
        public int coinsAtCreation = -1;

        protected override void OnCreate()
        {
            // If GameData does not exist yet, the witness records false and -1 instead of
            // throwing, and the assertions then report the wrong order of creation.
            initializedAtCreation = GameData.Instance?.initialized ?? false;
            coinsAtCreation = GameData.Instance?.Data.Coins ?? -1;
        }
    }

    private CreationWitness? witness;

    /// <summary>
    /// The witness is created in the builder's "then" step. Without an argument the scene's
    /// starting record has 5 coins, a value that tells it from an empty record.
    /// </summary>
    private (string, Action<Scene>) Level(Data? starting = null) =>
        ("Level", FlowScene.Builder(starting: starting ?? FiveCoins(), then: _ => witness = CreateObject("Witness").Add<CreationWitness>()));

    [Fact]
    public void TheFirstStartWritesTheStartingRecordAndIsReadyWithinCreation()
    {
        int told = 0;
        Boot(scenes: Level());
        // The event is raised during the load, so the handler has to be added after Boot and
        // before LoadScene; Play would leave no gap for it.
        GameData.onInitialized += () => told++;
        Runtime.LoadScene(0);
        Frames();

        Assert.Equal(FRESH, File.ReadAllText(SavePath));
        Assert.True(witness!.initializedAtCreation);
        Assert.Equal(5, witness.coinsAtCreation);
        Assert.Equal(1, told);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void ALaterStartReadsTheFileAndLeavesTheStartingRecordUnwritten()
    {
        // This run leaves the first-start mark in the settings, so the next one counts as a later
        // start and has to take the file as it finds it.
        Play(scenes: Level());
        File.WriteAllText(SavePath, """{"diamonds":2,"coins":0,"score":0,"lvl":3}""");

        Play(scenes: Level());

        Assert.Equal(3, GameData.Instance!.Data.Lvl);
        Assert.Equal("""{"diamonds":2,"coins":0,"score":0,"lvl":3}""", File.ReadAllText(SavePath));
        // The log counts levels from one: the stored lvl 3 is reported as Level4.
        Assert.Contains("Game Start, World1, Level4", Log.Infos);
    }

    [Fact]
    public void ASaveThatOutlivedItsFirstStartMarkIsSpared()
    {
        // The file is written before any run, so a save exists while the settings hold no
        // first-start mark. Writing the starting record here would wipe out level 7.
        File.WriteAllText(SavePath, """{"diamonds":0,"coins":0,"score":0,"lvl":7}""");
        Play(scenes: Level());
        Assert.Equal(7, GameData.Instance!.Data.Lvl);
        Assert.Empty(Log.Errors);
    }

    /// <summary>
    /// Each row gives a description and a function from the good save's text to the spoilt text.
    /// The array is valid JSON, but not the object a record needs.
    /// </summary>
    public static TheoryData<string, Func<string, string>> BadSaves => new()
    {
        { "truncated to half its bytes", good => good[..(good.Length / 2)] },
        { "empty", _ => "" },
        { "an array", _ => "[]" },
    };

    [Theory]
    [MemberData(nameof(BadSaves))]
    public void AnUnreadableSaveIsLoggedKeptAsideAndReplacedByTheStartingRecord(string kind, Func<string, string> spoil)
    {
        Play(scenes: Level());
        // Setting Lvl writes the save at once, so the text read next already holds level 2, and a
        // return to Level1 below can only come from the starting record.
        GameData.Instance!.Data.Lvl = 2;
        string bad = spoil(File.ReadAllText(SavePath));
        File.WriteAllText(SavePath, bad);

        Play(scenes: Level());

        string error = Assert.Single(Log.Errors);
        Assert.Contains(SavePath, error);
        Assert.Contains(SavePath + ".corrupt", error);
        Assert.Equal(bad, File.ReadAllText(SavePath + ".corrupt"));
        Assert.Equal(FRESH, File.ReadAllText(SavePath));
        Assert.True(GameData.Instance!.initialized, kind);
        Assert.Equal(5, GameData.Instance.Data.Coins);
        Assert.Contains("Game Start, World1, Level1", Log.Infos);

        // The mended save is an ordinary one from then on.
        Play(scenes: Level());
        Assert.Empty(Log.Errors);

        // A second spoilt save is kept beside the first, which stays as it was.
        File.WriteAllText(SavePath, "{");
        Play(scenes: Level());
        Assert.Contains(SavePath + ".corrupt-2", Assert.Single(Log.Errors));
        // The number is added so that the first copy is not overwritten; both spoilt texts remain
        // available.
        Assert.Equal("{", File.ReadAllText(SavePath + ".corrupt-2"));
        Assert.Equal(bad, File.ReadAllText(SavePath + ".corrupt"));
    }

    [Fact]
    public void ASaveThatCannotBeOpenedIsLeftAsItIsAndTheRunGoesOnWithoutSaving()
    {
        Play(scenes: Level());
        GameData.Instance!.Data.Lvl = 2;
        string good = File.ReadAllText(SavePath);

        // Holding the file open without sharing makes the program's own attempt to open it fail,
        // though its content is good. It must therefore not be treated as a spoilt save.
        using (new FileStream(SavePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            Play(scenes: Level());
            Assert.Contains("could not be read", Assert.Single(Log.Errors));
            Assert.True(GameData.Instance!.initialized);
            Assert.Equal(0, GameData.Instance.Data.Lvl);
            // This change would normally be saved. Here it must be lost, because writing it would
            // replace a good level 2 with progress made on a substitute record.
            GameData.Instance.Data.Lvl = 1;
        }

        Assert.Equal(good, File.ReadAllText(SavePath));
        Assert.False(File.Exists(SavePath + ".corrupt"));
        Play(scenes: Level());
        Assert.Empty(Log.Errors);
        Assert.Equal(2, GameData.Instance!.Data.Lvl);
    }

    [Fact]
    public void AMissingSaveOnALaterStartIsLoggedAndStartedAnew()
    {
        Play(scenes: Level());
        File.Delete(SavePath);

        Play(scenes: Level());

        // The first-start mark is there but the file is not, so unlike on a first start the loss
        // is reported. There is nothing to set aside, hence no ".corrupt" copy.
        Assert.Contains(SavePath, Assert.Single(Log.Errors));
        Assert.Equal(FRESH, File.ReadAllText(SavePath));
        Assert.False(File.Exists(SavePath + ".corrupt"));
    }

    [Fact]
    public void InMemoryTheFirstStartSavesAndLoadsWithoutErrors()
    {
        Play(inMemory: true, scenes: Level());
        Assert.Empty(Log.Errors);
        Assert.Equal(5, GameData.Instance!.Data.Coins);
        // Reading the text and writing it again gives the same text, which the comparisons with
        // FRESH rely on.
        Assert.Equal(FRESH, FiveCoins().ToJson());
    }

    [Fact]
    public void EachSceneLoadReadsTheFileAgainAndDropsTheOldRecordsSubscribers()
    {
        int heard = 0;
        Play(scenes: Level());
        Data first = GameData.Instance!.Data;
        first.onLvlChanged += () => heard++;
        // Completing the level raises Lvl from 0 to 1 on the first record, which accounts for the
        // one call heard. Restart then loads the scene again with a new record.
        GameManager.Instance!.onLvlCompleted!();
        GameManager.Instance.Restart();
        Frames();

        Assert.NotSame(first, GameData.Instance!.Data);
        Assert.Equal(1, GameData.Instance.Data.Lvl);
        // The handler sits on the old record, so this change must not reach it and the count stays
        // at 1.
        GameData.Instance.Data.Lvl = 2;
        Assert.Equal(1, heard);
    }
}
