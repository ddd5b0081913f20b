/*
 * Drives a run with the development keys alone and judges it by what it leaves behind: the save
 * file, the analytics lines and the advert count. Each test sets DevKeys or leaves it off, plays
 * the level scene and taps keys. The order of taps matters, since a completion raises the stored
 * level that later reports are named after.
 */
using System.Text.Json;
using Kiln;

namespace Tavrin.Tests.Flow;

public sealed class DevKeysTests : GameTest
{
    /// <summary>
    /// Keeps the order of the log, so the last element is the latest event, and checks the world
    /// name of each line on the way.
    /// </summary>
    private (ProgressionStatus Status, string Level)[] Sent() =>
        AnalyticsLines().Select(line =>
        {
            using JsonDocument d = JsonDocument.Parse(line);
            Assert.Equal("World1", d.RootElement.GetProperty("progression1").GetString());
            return (Enum.Parse<ProgressionStatus>(d.RootElement.GetProperty("status").GetString()!), d.RootElement.GetProperty("progression2").GetString()!);
        }).ToArray();

    [Fact]
    public void WithDevStartThenLevelCompletedWinsOnceAndGameOverFails()
    {
        DevKeys = true;
        Play();

        Tap(Key.S);
        Assert.True(GameManager.Instance!.IsGameStarted);
        Tap(Key.L);
        // The completion's coin bonus comes with it, once.
        Assert.Equal("""{"diamonds":0,"coins":25,"score":0,"lvl":1}""", File.ReadAllText(SavePath));
        Assert.Equal([(ProgressionStatus.Start, "Level1"), (ProgressionStatus.Complete, "Level1")], Sent());
        Assert.Equal(1, Runtime.Adverts.InterstitialRequests);

        // The level is already completed, so a second tap must add no coins, event or advert.
        Tap(Key.L);
        Assert.Equal("""{"diamonds":0,"coins":25,"score":0,"lvl":1}""", File.ReadAllText(SavePath));
        Assert.Equal(2, Sent().Length);
        Assert.Equal(1, Runtime.Adverts.InterstitialRequests);

        // The completion stored lvl 1 and reports name lvl + 1, so the failure belongs to Level2.
        Tap(Key.G);
        Assert.Equal((ProgressionStatus.Fail, "Level2"), Sent()[^1]);
        Assert.Equal(2, Runtime.Adverts.InterstitialRequests);

        Tap(Key.R);
        // The restart reloads the scene, and the new controller sends its own start event with a
        // fresh flag.
        Frames();
        Assert.Equal((ProgressionStatus.Start, "Level2"), Sent()[^1]);
        Assert.False(GameManager.Instance!.IsGameStarted);
    }

    [Fact]
    public void WithDevCoinsAndDiamondsAreAddedAndSaved()
    {
        DevKeys = true;
        Play();
        Tap(Key.C);
        Tap(Key.D);
        Tap(Key.D);
        Data record = Data.LoadData();
        // One tap of C gives 100 coins; two taps of D give 10 diamonds each.
        Assert.Equal((100, 20), (record.Coins, record.Diamonds));
    }

    [Fact]
    public void WithoutDevTheKeysDoNothing()
    {
        Play();
        foreach (Key k in new[] { Key.S, Key.L, Key.G, Key.C, Key.D, Key.R })
        {
            Tap(k);
        }
        // Calling the method directly must be as harmless as the taps: the state checked below is
        // still that of a freshly loaded level.
        GameManager.Instance!.EDITOR_ONLY();
        Frames();
        Assert.False(GameManager.Instance.IsGameStarted || GameManager.Instance.IsLvlCompleted || GameManager.Instance.IsGameOver);
        Assert.Equal([(ProgressionStatus.Start, "Level1")], Sent());
        Assert.Equal("""{"diamonds":0,"coins":0,"score":0,"lvl":0}""", File.ReadAllText(SavePath));
        Assert.Equal(0, Runtime.Adverts.InterstitialRequests);
    }

    [Fact]
    public void KeysSetInTheSceneReplaceTheDefaults()
    {
        DevKeys = true;
        // Enter takes the place of S, so S must stop working rather than remain as a second start
        // key.
        Play(scenes: ("Level", FlowScene.Builder(run => run.startKeyCode = Key.Enter)));
        Tap(Key.S);
        Assert.False(GameManager.Instance!.IsGameStarted);
        Tap(Key.Enter);
        Assert.True(GameManager.Instance.IsGameStarted);
    }
}
