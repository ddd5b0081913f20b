/*
 * Checks the save record from both ends: the JSON text it is parsed from and the text it writes.
 * Most tests boot a runtime first, because saving and loading go through that runtime's data
 * folder, or its memory when there is no folder. Records are made by parsing JSON, then changed
 * through their setters or Buy, and the result is read back from the save file or with LoadData.
 */
using Kiln;

namespace Tavrin.Tests.Progress;

public sealed class DataTests : GameTest
{
    /// <summary>
    /// Builds a record through the parser; the doubled dollar sign makes single braces literal JSON
    /// and double braces the inserted numbers.
    /// </summary>
    private static Data Record(int diamonds = 0, int coins = 0, int score = 0, int lvl = 0) =>
        Data.FromJson($$"""{"diamonds":{{diamonds}},"coins":{{coins}},"score":{{score}},"lvl":{{lvl}}}""");

    [Fact]
    public void TheSaveIsCompactInFieldOrderAndReplacedWithoutLeftovers()
    {
        Boot();
        Record(12, -3, 7, 3).SaveData();
        Assert.Equal("""{"diamonds":12,"coins":-3,"score":7,"lvl":3}"""u8.ToArray(), File.ReadAllBytes(SavePath));
        Record(lvl: 4).SaveData();
        // The log shares the folder, so it is left out; a temporary file surviving the replacement
        // would show up here as a second name.
        Assert.Equal([Data.FILE_NAME], Directory.GetFiles(DataDir).Select(Path.GetFileName).Where(n => n != "log.txt"));
        Assert.Equal(4, Data.LoadData().Lvl);
    }

    /// <summary>
    /// Names match by exact case: "Score":9 in the second row is an unknown member, so the score
    /// stays 0.
    /// </summary>
    [Theory]
    [InlineData("""{"diamonds":1,"coins":2,"lvl":3}""", 1, 2, 0, 3)]
    [InlineData("""{"lvl":3,"extra":{"deep":[1,2]},"coins":2,"Score":9}""", 0, 2, 0, 3)]
    [InlineData("""{}""", 0, 0, 0, 0)]
    [InlineData(" {\"score\":-2147483648}\n", 0, 0, int.MinValue, 0)]
    public void MissingMembersStayZeroAndUnknownOnesAreIgnored(string text, int diamonds, int coins, int score, int lvl)
    {
        Data d = Data.FromJson(text);
        Assert.Equal((diamonds, coins, score, lvl), (d.Diamonds, d.Coins, d.Score, d.Lvl));
    }

    /// <summary>
    /// 2147483648 is one more than an int holds, so it must be refused by member name and not wrap
    /// round.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("  \n", "empty")]
    [InlineData("[]", "an array")]
    [InlineData("{\"diamonds\":0,\"coi", "JSON")]
    [InlineData("{\"coins\":\"5\"}", "\"coins\"")]
    [InlineData("{\"coins\":1.5}", "\"coins\"")]
    [InlineData("{\"lvl\":2147483648}", "\"lvl\"")]
    [InlineData("{\"lvl\":null}", "\"lvl\"")]
    [InlineData("null", "null")]
    public void TextThatIsNotAnObjectOfIntegersIsRefusedNamingTheProblem(string text, string named)
    {
        var e = Assert.Throws<InvalidDataException>(() => Data.FromJson(text));
        Assert.Contains(named, e.Message);
    }

    [Fact]
    public void EverySetSavesThenNotifiesEvenWhenTheValueIsUnchanged()
    {
        Boot();
        Data d = Record(lvl: 2);
        var heard = new List<string>();
        // The handlers read the stored save, not d, so each hears the new value only if the setter
        // wrote it before raising its event.
        d.onLvlChanged += () => heard.Add("lvl " + Data.LoadData().Lvl);
        d.onScoreChanged += () => heard.Add("score " + Data.LoadData().Score);
        d.onCoinsChanged += () => heard.Add("coins " + Data.LoadData().Coins);
        d.onDiamondsChanged += () => heard.Add("diamonds " + Data.LoadData().Diamonds);

        d.Lvl = 2;
        d.Score = 5;
        d.Coins = -1;
        d.Diamonds++;

        Assert.Equal(["lvl 2", "score 5", "coins -1", "diamonds 1"], heard);
    }

    [Fact]
    public void BuyPaysCoinsThenDiamondsWithNoBalanceCheck()
    {
        Boot();
        Data d = Record(diamonds: 3, coins: 4);
        var saves = new List<string>();
        d.onCoinsChanged += () => saves.Add(File.ReadAllText(SavePath));
        d.onDiamondsChanged += () => saves.Add(File.ReadAllText(SavePath));

        // Coins are set first, 4 - 0 = 4, so the first save still has 3 diamonds; then 3 - 5 = -2
        // is saved without a refusal.
        d.Buy(0, 5);

        Assert.Equal(
            ["""{"diamonds":3,"coins":4,"score":0,"lvl":0}""", """{"diamonds":-2,"coins":4,"score":0,"lvl":0}"""],
            saves);
    }

    /// <summary>
    /// Each balance must reach its price separately, so -1 coins cannot buy even a free item.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 10, 0, true)]
    [InlineData(9, 0, 10, 0, false)]
    [InlineData(10, 5, 10, 5, true)]
    [InlineData(10, 4, 10, 5, false)]
    [InlineData(0, 0, 0, 0, true)]
    [InlineData(-1, 0, 0, 0, false)]
    public void CanIBuyThisItemNeedsEnoughOfBoth(int coins, int diamonds, int priceCoins, int priceDiamonds, bool can) =>
        Assert.Equal(can, Record(diamonds, coins).CanIBuyThisItem(priceCoins, priceDiamonds));

    [Fact]
    public void AFailedWriteIsLoggedAndTheRecordKeepsItsValue()
    {
        Boot();
        // A directory standing where the save file belongs makes the write fail.
        Directory.CreateDirectory(SavePath);
        Data d = Record();
        d.Coins = 9;
        Assert.Equal(9, d.Coins);
        Assert.Contains(Log.Errors, e => e.Contains(SavePath));
    }

    [Fact]
    public void WithoutADataFolderTheSaveLivesInMemoryPerRuntime()
    {
        Boot(inMemory: true);
        Assert.False(Data.SaveExists());
        Assert.Throws<FileNotFoundException>(Data.LoadData);
        Record(lvl: 5).SaveData();
        Assert.Equal(5, Data.LoadData().Lvl);
        // A new boot starts a new runtime, and the save held in the previous one's memory does not
        // carry over.
        Boot(inMemory: true);
        Assert.False(Data.SaveExists());
    }
}
