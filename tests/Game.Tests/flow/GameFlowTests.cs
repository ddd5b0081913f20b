/*
 * Follows a run from scene load through start, completion, failure and restart. Two kinds of event
 * are told apart: the controller's own delegates, which tests invoke directly to stand for play,
 * and the author's events set in the scene, which are counted. The controller subscribes to its
 * delegates first and does the reporting, adverts and saving there, so later subscribers see the
 * finished state. Its flags make repeated signals harmless until a restart reloads the scene.
 */
using Kiln;

namespace Tavrin.Tests.Flow;

public sealed class GameFlowTests : GameTest
{
    /// <summary>
    /// Raised by the author's events, not by the controller's delegates; xUnit makes a new instance
    /// for each test, so they start at 0.
    /// </summary>
    private int starts;
    private int completions;
    private int overs;
    private int awakes;

    /// <summary>
    /// Returns a scene builder whose author's events raise the counters; a reload builds the scene
    /// again, so the counts go on across restarts.
    /// </summary>
    private Action<Scene> Counted(bool buttons = true, Data? starting = null, Action<Scene>? then = null) =>
        FlowScene.Builder(run =>
        {
            run.AwakeEvent = FlowScene.Counting(() => awakes++);
            run.GameStartEvent = FlowScene.Counting(() => starts++);
            run.LvlCompletedEvent = FlowScene.Counting(() => completions++);
            run.GameOverEvent = FlowScene.Counting(() => overs++);
        }, buttons, starting, then);

    /// <summary>
    /// Looks the controller up at each use, so after a reload it gives the new one; a test that
    /// needs the old one must keep it in a local.
    /// </summary>
    private static GameManager Run => GameManager.Instance!;

    [Fact]
    public void ASceneLoadSetsTheFrameRateSendsStartAndWiresTheButtonsBeforeTheRunStarts()
    {
        Boot(scenes: ("Level", Counted()));
        // Set to another value before the load, so that 60 afterwards proves the scene load set
        // it.
        Runtime.Time.TargetFrameRate = 30;
        Runtime.LoadScene(0);
        Frames();

        Assert.Equal(60, Runtime.Time.TargetFrameRate);
        Assert.Equal(1, awakes);
        // The event time varies from run to run, so it is blanked before comparing.
        Assert.Equal(new ProgressionEvent(default, ProgressionStatus.Start, "World1", "Level1"), Assert.Single(Runtime.Analytics.Events) with { Time = default });
        Assert.Contains("Game Start, World1, Level1", Log.Infos);
        Assert.False(Run.IsGameStarted);

        Runtime.ButtonNamed("StartButton").Click();
        Runtime.ButtonNamed("StartButton").Click();
        Assert.True(Run.IsGameStarted);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void PressingStartTwiceRaisesTheRunEventTwiceButTheAuthorsEventOnce()
    {
        int raised = 0;
        Play(scenes: ("Level", Counted()));
        // The delegate fires on every press, while the started flag lets the author's event
        // through just the first time.
        Run.onGameStarted += () => raised++;
        Runtime.ButtonNamed("StartButton").Click();
        Runtime.ButtonNamed("StartButton").Click();
        Assert.Equal(2, raised);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void CompletingALevelReportsItShowsOneAdvertAndSavesTheNextLevelBeforeOtherSubscribersRun()
    {
        string? savedWhenWon = null;
        int lvlWhenWon = -1;
        Play(scenes: ("Level", Counted()));
        // Subscribed after the load, so this runs behind the controller's handler; reading both
        // file and record shows the level was raised and already written.
        Run.onLvlCompleted += () =>
        {
            savedWhenWon = File.ReadAllText(SavePath);
            lvlWhenWon = GameData.Instance!.Data.Lvl;
        };

        Run.onLvlCompleted!();
        // The second signal finds the level completed: one advert, one count, and lvl stays 1
        // instead of becoming 2.
        Run.onLvlCompleted!();

        Assert.Equal("""{"diamonds":0,"coins":0,"score":0,"lvl":1}""", savedWhenWon);
        Assert.Equal(1, lvlWhenWon);
        Assert.Equal(1, GameData.Instance!.Data.Lvl);
        Assert.True(Run.IsLvlCompleted);
        Assert.Equal(1, completions);
        Assert.Equal(1, Runtime.Adverts.InterstitialRequests);
        Assert.Contains("Game Complete, World1, Level1", Log.Infos);
        Assert.Equal(
            new[] { (ProgressionStatus.Start, "Level1"), (ProgressionStatus.Complete, "Level1") },
            Runtime.Analytics.Events.Select(e => (e.Status, e.Progression2)));
    }

    [Fact]
    public void GameOverAfterCompletionStillFailsWithASecondAdvertAndFlagsAreIndependent()
    {
        Play(scenes: ("Level", Counted()));
        Run.onLvlCompleted!();
        Run.onGameOver!();
        // The first failure adds its advert to the completion's, making 2; this repeat adds
        // neither an advert nor a count.
        Run.onGameOver!();

        Assert.Equal(1, overs);
        Assert.Equal(2, Runtime.Adverts.InterstitialRequests);
        Assert.True(Run.IsGameOver && Run.IsLvlCompleted);
        // Nothing pressed start, and neither completing nor failing sets that flag by implication.
        Assert.False(Run.IsGameStarted);
        // Completion raised the stored level first, so the failure reports the level after it.
        Assert.Contains("Game Fail, World1, Level2", Log.Infos);
        Assert.Equal(ProgressionStatus.Fail, Runtime.Analytics.Events[^1].Status);
    }

    [Theory]
    [InlineData("RestartButton")]
    [InlineData("NextButton")]
    public void RestartTellsSubscribersThenReloadsWithFreshFlagsAndTheNewLevel(string button)
    {
        var order = new List<string>();
        Play(scenes: ("Level", Counted()));
        GameManager first = Run;
        // Notes whether the old controller is still alive when subscribers are told, since they
        // may still need its scene.
        Run.onGameRestarted += () => order.Add($"restarted, scene alive: {first.IsAlive}");
        Runtime.ButtonNamed("StartButton").Click();
        Run.onLvlCompleted!();

        Runtime.ButtonNamed(button).Click();
        // Checked before any further frame: the notice comes within the click, the reload later.
        Assert.Equal(["restarted, scene alive: True"], order);
        Frames();

        Assert.False(first.IsAlive);
        Assert.NotSame(first, Run);
        Assert.False(Run.IsGameStarted || Run.IsLvlCompleted || Run.IsGameOver);
        Assert.Equal(0, Runtime.Scene.BuildIndex);
        // The completion saved lvl 1, and the reloaded scene starts from it, hence Level2 for both
        // buttons.
        Assert.Equal((ProgressionStatus.Start, "Level2"), (Runtime.Analytics.Events[^1].Status, Runtime.Analytics.Events[^1].Progression2));
        Assert.Contains("Game Start, World1, Level2", Log.Infos);
    }

    [Fact]
    public void FlagsSetInTheSceneAreTheRunsStateAtLoad()
    {
        // With the flag already set, a completion counts as handled, so it neither shows an advert
        // nor raises the level.
        Play(scenes: ("Level", FlowScene.Builder(run => run.isLvlCompleted = true)));
        Run.onLvlCompleted!();
        Assert.Equal(0, Runtime.Adverts.InterstitialRequests);
        Assert.Equal(0, GameData.Instance!.Data.Lvl);
    }

    [Fact]
    public void WithoutButtonsNothingIsWiredAndOnlyGameStartBtnStartsTheRun()
    {
        Play(scenes: ("Level", Counted(buttons: false)));
        Assert.Empty(Runtime.Scene.FindAll<Button>());
        Frames(3);
        Assert.False(Run.IsGameStarted);
        Run.GameStartBtn();
        Assert.True(Run.IsGameStarted);
    }

    /// <summary>Subscribes in its first frame, as the runner does.</summary>
    private sealed class LateSubscriber : ExtendedBehaviour
    {
        public readonly List<string> seen = new();

        /// <summary>
        /// By the first frame the controller has subscribed, so its handler runs first and
        /// IsGameOver is already true here.
        /// </summary>
        protected override void OnFirstFrame() =>
            onGameOver += () => seen.Add($"late, controller flag {IsGameOver}");
    }

    [Fact]
    public void TheControllersHandlersRunBeforeFirstFrameSubscribersAndDisablingRemovesOnlyThem()
    {
        LateSubscriber? late = null;
        Play(scenes: ("Level", Counted(then: _ => late = CreateObject("Runner").Add<LateSubscriber>())));
        Run.onGameOver!();
        Assert.Equal(["late, controller flag True"], late!.seen);

        Run.Enabled = false;
        int advertsBefore = Runtime.Adverts.InterstitialRequests;
        Run.onGameOver!();
        Assert.Equal(2, late.seen.Count);
        // The controller's was the sole handler on this delegate, so disabling it leaves null;
        // onGameOver keeps the late subscriber, which hears the second signal.
        Assert.Null(Run.onGameStarted);
        Assert.Equal(advertsBefore, Runtime.Adverts.InterstitialRequests);
    }
}
