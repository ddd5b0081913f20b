/*
 * Turns game events into calls on the mixer, which is fetched on the first frame and must exist
 * before settings are applied. Each frame re-reads volume and mute, then Follow compares the
 * current board, runner, run and record with those it holds and moves its handlers across when one
 * has changed. The handlers all end in Cue, which looks the clip up in the shared bank. Disabling
 * detaches every handler and forgets the held objects.
 */
using Kiln;

namespace Tavrin;

/// <summary>
/// Plays the game's sounds at the moments of a run: a press, a swap, a refused move, a clear, a fall, the runner's
/// jump, a diamond picked up, the level won or lost, every button, and the music loop under it all. The volume is
/// the settings screen's sound volume (0 to 100, read every frame so that a change takes effect at once); M mutes
/// and unmutes, kept as the stored setting "Muted".
/// </summary>
public class SoundCues : ExtendedBehaviour
{
    public const string VOLUME_KEY = GameSettings.SOUND_VOLUME;
    public const string MUTED_KEY = "Muted";

    [Editable]
    private float musicGain = 0.35f;

    private SoundMixer? mixer;
    private BoardManager? board;
    private PlayerCtrl? runner;
    private GameManager? run;
    private Data? record;
    /// <summary>
    /// The count last seen in the followed record, kept so that a change can be told as a gain or a
    /// loss.
    /// </summary>
    private int diamonds;
    /// <summary>
    /// The buttons that were given the click handler, so that disabling takes it off exactly those.
    /// </summary>
    private readonly List<Button> buttons = [];

    /// <summary>
    /// Handlers are built once and kept, because unsubscribing must pass a delegate equal to the
    /// one subscribed.
    /// </summary>
    private readonly Action<Tile> pressed;
    private readonly Action<Tile, Tile> swapping;
    private readonly Action<IReadOnlyList<Tile>> cleared;
    private readonly Action<IReadOnlyList<Tile>> fell;
    private readonly Action<Tile> refused;
    private readonly Action jumped;
    private readonly Action diamondsChanged;
    private readonly Action clicked;
    private readonly GameManagement.OnGameOver lost;
    private readonly GameManagement.OnLvlCompleted won;

    public SoundCues()
    {
        pressed = _ => Cue(SoundBank.PRESS);
        swapping = (_, _) => Cue(SoundBank.SWAP);
        cleared = _ => Cue(SoundBank.CLEAR);
        fell = _ => Cue(SoundBank.FALL);
        refused = _ => Cue(SoundBank.REFUSE, 0.7f);
        jumped = () => Cue(SoundBank.JUMP, 0.8f);
        diamondsChanged = DiamondsChanged;
        clicked = () => Cue(SoundBank.BUTTON);
        lost = () => Cue(SoundBank.LOSS);
        won = () => Cue(SoundBank.WIN);
    }

    /// <summary>The synthesised sounds this component plays (the program's one bank).</summary>
    public SoundBank Bank => SoundBank.Shared;

    protected override void OnFirstFrame()
    {
        mixer = SoundMixer.Of(Runtime);
        // Before the loop starts, so that the music begins at the stored volume and mute state.
        ApplySettings();
        // Inactive buttons are included so that those on panels still hidden click once shown.
        foreach (Button b in Runtime.Scene.FindAll<Button>(includeInactive: true))
        {
            b.AddClickListener(clicked);
            buttons.Add(b);
        }
        mixer.PlayLoop(Bank[SoundBank.MUSIC], musicGain);
        Follow();
    }

    protected override void OnFrame()
    {
        if (mixer is null)
        {
            return;
        }
        if (Input.KeyWentDown(Key.M))
        {
            Runtime.Settings.Write(MUTED_KEY, mixer.Muted ? 0 : 1);
            // The mixer still holds the old state here, since ApplySettings runs next: if it was
            // muted, 0 has just been stored and the message is "Sound on."
            Log.Info(mixer.Muted ? "Sound on." : "Sound muted.");
        }
        ApplySettings();
        Follow();
    }

    protected override void OnDisable()
    {
        Leave();
        foreach (Button b in buttons)
        {
            b.RemoveClickListener(clicked);
        }
        buttons.Clear();
    }

    private void ApplySettings()
    {
        // Scales the setting to the mixer's range, so 70 becomes 0.7. The mixer must be set
        // already; both callers see to that.
        mixer!.Volume = GameSettings.SoundVolume(Runtime.Settings) / 100f;
        mixer.Muted = Runtime.Settings.Read(MUTED_KEY, 0) != 0;
    }

    // The board, the runner and the record of a level come and go with the level: follow whichever are there now.
    private void Follow()
    {
        if (BoardManager.Instance != board)
        {
            // Detach from the old board before taking the new one, or its events would go on
            // sounding.
            LeaveBoard();
            board = BoardManager.Instance;
            if (board is not null)
            {
                board.OnTileSelected += pressed;
                board.OnTilesSwapping += swapping;
                board.OnTilesCleared += cleared;
                board.OnTilesFell += fell;
                board.OnMoveRefused += refused;
            }
        }
        if (PlayerCtrl.Instance != runner)
        {
            if (runner is not null)
            {
                runner.OnJumped -= jumped;
            }
            runner = PlayerCtrl.Instance;
            if (runner is not null)
            {
                runner.OnJumped += jumped;
            }
        }
        if (global::GameManager.Instance != run)
        {
            LeaveRun();
            run = global::GameManager.Instance;
            if (run is not null)
            {
                run.onGameOver += lost;
                run.onLvlCompleted += won;
            }
        }
        Data? now = Tavrin.GameData.Instance?.Data;
        if (now != record)
        {
            if (record is not null)
            {
                record.onDiamondsChanged -= diamondsChanged;
            }
            record = now;
            if (record is not null)
            {
                // Take the present count as the baseline, so that diamonds already held make no
                // sound.
                diamonds = record.Diamonds;
                record.onDiamondsChanged += diamondsChanged;
            }
        }
    }

    private void Leave()
    {
        LeaveBoard();
        LeaveRun();
        if (runner is not null)
        {
            runner.OnJumped -= jumped;
            runner = null;
        }
        if (record is not null)
        {
            record.onDiamondsChanged -= diamondsChanged;
            record = null;
        }
    }

    private void LeaveBoard()
    {
        if (board is null)
        {
            return;
        }
        board.OnTileSelected -= pressed;
        board.OnTilesSwapping -= swapping;
        board.OnTilesCleared -= cleared;
        board.OnTilesFell -= fell;
        board.OnMoveRefused -= refused;
        board = null;
    }

    private void LeaveRun()
    {
        if (run is null)
        {
            return;
        }
        run.onGameOver -= lost;
        run.onLvlCompleted -= won;
        run = null;
    }

    private void DiamondsChanged()
    {
        // The record is set whenever this runs, as the handler is attached only while one is
        // followed.
        int now = record!.Diamonds;
        if (now > diamonds)
        {
            Cue(SoundBank.PICKUP);
        }
        // Stored after losses too: going from 12 to 5 is silent, and then 6 sounds as a pickup.
        diamonds = now;
    }

    /// <summary>
    /// Silent until the mixer exists. The name must be one the bank holds, as its dictionary lookup
    /// throws on an unknown key.
    /// </summary>
    private void Cue(string name, float gain = 1f) => mixer?.Play(Bank[name], gain);
}
