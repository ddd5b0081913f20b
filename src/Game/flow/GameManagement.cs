using Kiln;

namespace Tavrin;

/// <summary>
/// The run's state and wiring: the three run flags, the four run events, the author's events and the start,
/// restart and next buttons. <see cref="global::GameManager"/> adds the handlers.
/// </summary>
public class GameManagement : Component
{
    public delegate void OnGameStarted();

    public delegate void OnGameOver();

    public delegate void OnLvlCompleted();

    public delegate void OnGameRestarted();

    public OnGameStarted? onGameStarted;
    public OnGameOver? onGameOver;
    public OnLvlCompleted? onLvlCompleted;
    public OnGameRestarted? onGameRestarted;

    [Editable]
    private bool isGameStarted;

    [Editable]
    internal bool isLvlCompleted;

    [Editable]
    private bool isGameOver;

    // Author-facing names, spelled as the scene files spell them.
#pragma warning disable IDE1006
    [Editable]
    protected internal EventList? AwakeEvent;

    [Editable]
    protected internal EventList? GameStartEvent;

    [Editable]
    protected internal EventList? LvlCompletedEvent;

    [Editable]
    protected internal EventList? GameOverEvent;
#pragma warning restore IDE1006

    [Editable]
    protected internal Button? startButton;

    [Editable]
    protected internal Button? restartButton;

    [Editable]
    protected internal Button? nextButton;

    [Editable]
    private Key restartKeyCode = Key.R;

    [Editable]
    internal Key startKeyCode = Key.S;

    [Editable]
    private Key lvlCompletedKeyCode = Key.L;

    [Editable]
    private Key gameOverKeyCode = Key.G;

    public bool IsGameStarted
    {
        get => isGameStarted;
        protected set => isGameStarted = value;
    }

    public bool IsLvlCompleted
    {
        get => isLvlCompleted;
        protected set => isLvlCompleted = value;
    }

    public bool IsGameOver
    {
        get => isGameOver;
        protected set => isGameOver = value;
    }

    protected override void OnCreate()
    {
        Time.TargetFrameRate = 60;
        AwakeEvent?.Raise();
    }

    protected override void OnFirstFrame()
    {
        restartButton?.AddClickListener(Restart);
        nextButton?.AddClickListener(Restart);
    }

    protected override void OnFrame()
    {
        if (Runtime.Options.DevelopmentKeys)
        {
            EDITOR_ONLY();
        }
    }

    /// <summary>
    /// The development keys: restart, start, level completed, game over. They drive a run from the keyboard
    /// only when the program runs with --dev; otherwise this does nothing.
    /// </summary>
#pragma warning disable IDE1006
    public void EDITOR_ONLY()
#pragma warning restore IDE1006
    {
        if (!Runtime.Options.DevelopmentKeys)
        {
            return;
        }
        if (Input.KeyWentDown(startKeyCode))
        {
            onGameStarted?.Invoke();
        }
        if (Input.KeyWentDown(lvlCompletedKeyCode))
        {
            onLvlCompleted?.Invoke();
        }
        if (Input.KeyWentDown(gameOverKeyCode))
        {
            onGameOver?.Invoke();
        }
        if (Input.KeyWentDown(restartKeyCode))
        {
            Restart();
        }
    }

    /// <summary>Tells the run-restart subscribers, then loads the active scene again by its build index.</summary>
    [Callable]
    public void Restart()
    {
        onGameRestarted?.Invoke();
        Runtime.LoadScene(Runtime.Scene.BuildIndex);
    }
}
