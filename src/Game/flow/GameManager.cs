using System.Globalization;
using Kiln;
using Tavrin;

/// <summary>
/// The scene's one run controller. It handles its own run events: it reports each step of the run to analytics,
/// asks for an interstitial advert when a run ends, and raises the stored level when a level is completed.
/// </summary>
public class GameManager : GameManagement
{
    private const string WORLD = "World1";

    private static readonly RuntimeSlot<GameManager> instance = new();

    public static GameManager? Instance => Registration.Live(instance);

    /// <summary>Raised by an item as it begins to be destroyed; the level goal listens.</summary>
    public Action? OnItemDestroy { get; set; }

    /// <summary>The level being played, counted from 1 ("Level1" on a fresh save).</summary>
    public string LvlStr => string.Format(CultureInfo.InvariantCulture, "Level{0}", Record.Lvl + 1);

    private static Data Record =>
        GameData.Instance?.Data ?? throw new SceneSetupException("The run controller needs a GameData in the scene, and none is registered.");

    protected override void OnCreate()
    {
        base.OnCreate();
        Singletone();
    }

    private void Singletone() => Registration.Claim(instance, this);

    // A newcomer that gave way to a live controller goes at the end of this frame; until then it must not report
    // a second start, wire the buttons a second time or handle the run's events.
    private bool IsRegistered => Registration.Holds(instance, this);

    protected override void OnEnable()
    {
        if (!IsRegistered)
        {
            return;
        }
        onGameStarted += GameStarted;
        onLvlCompleted += LvlCompleted;
        onGameOver += GameOver;
    }

    protected override void OnDisable()
    {
        onGameStarted -= GameStarted;
        onLvlCompleted -= LvlCompleted;
        onGameOver -= GameOver;
    }

    protected override void OnFirstFrame()
    {
        if (!IsRegistered)
        {
            return;
        }
        startButton?.AddClickListener(GameStartBtn);
        Report(ProgressionStatus.Start);
        base.OnFirstFrame();
    }

    [Callable]
    public void GameStartBtn() => onGameStarted?.Invoke();

    [Callable]
    public void RestartBtn() => Restart();

    private void GameStarted()
    {
        if (IsGameStarted)
        {
            return;
        }
        IsGameStarted = true;
        GameStartEvent?.Raise();
    }

    private void LvlCompleted()
    {
        if (IsLvlCompleted)
        {
            return;
        }
        ReportEnd(ProgressionStatus.Complete);
        IsLvlCompleted = true;
        LvlCompletedEvent?.Raise();
        Record.Lvl++;
    }

    private void GameOver()
    {
        if (IsGameOver)
        {
            return;
        }
        ReportEnd(ProgressionStatus.Fail);
        IsGameOver = true;
        GameOverEvent?.Raise();
    }

    /// <summary>Sends the progression event and writes its line: "Game Start, World1, Level1" and the like.</summary>
    private void Report(ProgressionStatus status)
    {
        string level = LvlStr;
        Runtime.Analytics.Progression(status, WORLD, level);
        Log.Info("Game " + status + ", " + WORLD + ", " + level);
    }

    /// <summary>A run that ends is reported and followed by an interstitial; the run does not wait for it.</summary>
    private void ReportEnd(ProgressionStatus status)
    {
        Report(status);
        Runtime.Adverts.ShowInterstitial();
    }
}
