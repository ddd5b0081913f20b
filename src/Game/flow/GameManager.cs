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

    private static GameManager? instance;

    public static GameManager? Instance
    {
        get => Registration.IsLive(instance) ? instance : null;
        private set => instance = value;
    }

    /// <summary>Raised by an item as it begins to be destroyed; the level goal listens.</summary>
    public Action? OnItemDestroy { get; set; }

    /// <summary>The level being played, counted from 1 ("Level1" on a fresh save).</summary>
    public string LvlStr => string.Format(CultureInfo.InvariantCulture, "Level{0}", Record.Lvl + 1);

    private static Data Record =>
        GameData.Instance?.Data ?? throw new InvalidOperationException("The run controller needs a GameData in the scene, and none is registered.");

    protected override void OnCreate()
    {
        base.OnCreate();
        Singletone();
    }

    private void Singletone()
    {
        if (Instance is not null)
        {
            Owner.Destroy();
            return;
        }
        Instance = this;
    }

    protected override void OnEnable()
    {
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
        startButton?.AddClickListener(GameStartBtn);
        Runtime.Analytics.Progression(ProgressionStatus.Start, WORLD, LvlStr);
        Log.Info("Game Start, " + WORLD + ", " + LvlStr);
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
        Runtime.Analytics.Progression(ProgressionStatus.Complete, WORLD, LvlStr);
        Log.Info("Game Complete, " + WORLD + ", " + LvlStr);
        Runtime.Adverts.ShowInterstitial();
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
        Runtime.Analytics.Progression(ProgressionStatus.Fail, WORLD, LvlStr);
        Log.Info("Game Fail, " + WORLD + ", " + LvlStr);
        Runtime.Adverts.ShowInterstitial();
        IsGameOver = true;
        GameOverEvent?.Raise();
    }
}
