using Kiln;

namespace Tavrin;

/// <summary>
/// Builds the level of the stored level number each time the scene loads, once the player data is ready. Moving on
/// means changing the stored level and reloading the scene, so a built level is never taken down from here.
/// </summary>
public class LevelManager : Component
{
    private static readonly RuntimeSlot<LevelManager> instance = new();

    public LevelManagerData? data;
    public bool buildOnInitialized = true;
    public bool infiniteLevels;
    public bool spawnAsChild;

    public static LevelManager? Instance => Registration.Live(instance);

    /// <summary>The stored level of the player record; writing it saves the record and tells its level subscribers.</summary>
    public int Lvl
    {
        get => Record.Lvl;
        set => Record.Lvl = value;
    }

    /// <summary>The level copy this load built, if any.</summary>
    public SceneObject? Built { get; private set; }

    private static Data Record =>
        GameData.Instance?.Data ?? throw new SceneSetupException("The level sequence needs a GameData in the scene, and none is registered.");

    protected override void OnCreate() => Singletone();

    private void Singletone() => Registration.Claim(instance, this);

    // A newcomer that gave way to a live sequence is removed at the end of this frame; until then it must not
    // build a second level or answer the keys a second time.
    private bool IsRegistered => Registration.Holds(instance, this);

    protected override void OnFirstFrame()
    {
        if (IsRegistered)
        {
            StartRoutine(WaitForPlayerData());
        }
    }

    private IEnumerator<Wait> WaitForPlayerData()
    {
        while (GameData.Instance is not { initialized: true })
        {
            yield return Wait.Frame;
        }
        GameDataOnInitialized();
    }

    /// <summary>Called once the player data is ready: builds the level when the scene asks for it.</summary>
    public virtual void GameDataOnInitialized()
    {
        if (buildOnInitialized)
        {
            Build();
        }
    }

    protected override void OnFrame()
    {
        if (!IsRegistered)
        {
            return;
        }
        if (Input.KeyWentDown(Key.N))
        {
            NextLvl();
        }
        if (Input.KeyWentDown(Key.B))
        {
            PreviousLvl();
        }
    }

    /// <summary>Stored level + 1, without a reload.</summary>
    [Callable]
    public void Won() => Lvl++;

    [Callable]
    public void ResetLvl() => Lvl = 0;

    [Callable]
    public void ClearData() => Lvl = 0;

    private void Build()
    {
        int count = data?.LvlCount ?? 0;
        if (count == 0)
        {
            // Nothing could be built, not even at random; say so once rather than leave an empty scene unexplained.
            Log.Error(data is null
                ? $"{this} has no level list (LevelManagerData); no level is built."
                : $"{this}: the level list {data.sourcePath ?? "(set in code)"} holds no level templates; no level is built.", this);
            return;
        }
        if (!infiniteLevels)
        {
            if (Lvl > count - 1)
            {
                Lvl = 0;
            }
            else if (Lvl < 0)
            {
                Lvl = count - 1;
            }
        }
        int lvl = Lvl;
        SceneObject? template = lvl >= 0 && lvl < count ? data!.LvlTemplate(lvl) : null;
        template ??= data!.LvlTemplate(RandomLvl());
        if (template is null)
        {
            Log.Error($"{this}: the level list has an empty entry where a level template should be; no level is built.", this);
            return;
        }
        Built = Copy(template, spawnAsChild ? Transform : null);
    }

    private void NextLvl()
    {
        Lvl++;
        global::GameManager.Instance?.Restart();
    }

    private void PreviousLvl()
    {
        Lvl--;
        global::GameManager.Instance?.Restart();
    }

    /// <summary>A template index from 0 to count - 2: the last level of the list is never drawn at random.</summary>
    private int RandomLvl() => Runtime.Random.Range(0, (data?.LvlCount ?? 0) - 1);
}
