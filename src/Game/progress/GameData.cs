using Kiln;

namespace Tavrin;

/// <summary>
/// Loads the player record when the scene is created and keeps it for the life of the scene. On the first start
/// on a device it writes the scene's starting record; a save that is missing or unreadable later is logged, kept
/// aside and replaced by the starting record, so a bad file never stops the game.
/// </summary>
public class GameData : ExtendedBehaviour
{
    private const int DEV_COINS = 100;
    private const int DEV_DIAMONDS = 10;

    private static readonly RuntimeSlot<GameData> instance = new();

    private static readonly RuntimeSlot<Action> initializedHandlers = new();

    /// <summary>
    /// Raised once the record is loaded; static, so it outlives a scene reload. Each runtime has its own list of
    /// handlers (that of the runtime on this thread): subscribe once the runtime is made.
    /// </summary>
    // Named as the game's rules name the field; a property, so that each runtime keeps its own handlers.
#pragma warning disable IDE1006
    public static Action? onInitialized
    {
        get => initializedHandlers.Value;
        set => initializedHandlers.Value = value;
    }
#pragma warning restore IDE1006

    /// <summary>True once the record is loaded.</summary>
    [RuntimeOnly]
    public bool initialized;

    /// <summary>Before creation: the starting record the scene gives a new player. After it: the loaded record.</summary>
    [Editable]
    internal Data data = new();

    [Editable]
    private Key coinKeyCode = Key.C;

    [Editable]
    private Key diamondKeyCode = Key.D;

    public static GameData? Instance => Registration.Live(instance);

    public Data Data => data;

    protected override void OnCreate()
    {
        Singletone();
        Data starting = data ?? new Data();
        // A save that outlived its first-start mark (the settings alone were cleared) still holds progress. The
        // first save is on disk before the mark is: a run killed between the two starts again as a first start,
        // instead of finding its mark set and its save missing.
        if (WouldBeFirstTime() && !Data.SaveExists())
        {
            starting.SaveData();
        }
        IsFirstTime();
        data = LoadOrStartOver(starting);
        initialized = true;
        initializedHandlers[Runtime]?.Invoke();
    }

    private void Singletone() => Registration.Claim(instance, this);

    protected override void OnFrame()
    {
        if (!Runtime.Options.DevelopmentKeys)
        {
            return;
        }
        if (Input.KeyWentDown(coinKeyCode))
        {
            data.AddCoins(DEV_COINS);
        }
        if (Input.KeyWentDown(diamondKeyCode))
        {
            data.AddDiamonds(DEV_DIAMONDS);
        }
    }

    private Data LoadOrStartOver(Data starting)
    {
        try
        {
            return Data.LoadData();
        }
        catch (FileNotFoundException)
        {
            Log.Error($"Save file {Data.SaveFileName} is missing; starting from the scene's starting record.", this);
        }
        catch (InvalidDataException e)
        {
            Log.Error($"Save file {Data.SaveFileName} is unreadable ({e.Message}); {KeepAside()}; starting from the scene's starting record.", this);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file may be a good save that could not be opened just now (held by another program, or owned by
            // another user): it is neither moved nor overwritten, and this scene's progress is not saved. Said once
            // a run: every restart would otherwise say it again.
            if (Data.NotYetSaid("unreadable: " + e.Message))
            {
                Log.Error($"Save file {Data.SaveFileName} could not be read ({e.Message}); it is left as it is and the game goes on from the scene's starting record without saving.", this);
            }
            Data unsaved = starting.Clone();
            unsaved.LeaveTheFileAlone();
            return unsaved;
        }
        Data fresh = starting.Clone();
        fresh.SaveData();
        return fresh;
    }

    private static string KeepAside()
    {
        if (Data.SaveFilePath is not { } path)
        {
            return "nothing kept aside in memory";
        }
        try
        {
            return $"kept as {AtomicFile.KeepAside(path)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it could not be kept aside ({e.Message})";
        }
    }
}
