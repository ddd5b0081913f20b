using System.Globalization;
using Kiln;

namespace Tavrin;

/// <summary>
/// The base of most game components: one-line access to the run controller, its events and flags, and the loaded
/// player record and the board owner, plus the first-start test and child removal. It holds no state of its own. Every accessor
/// expects its target to be registered; reading one while it is absent fails the caller's step.
/// </summary>
public abstract class ExtendedBehaviour : Component
{
    public global::GameManager GameManager =>
        global::GameManager.Instance ?? throw new SceneSetupException($"{this} needs a GameManager in the scene, and none is registered.");

    // The run events keep the field names they have on the controller, so that subscribing reads the same everywhere.
#pragma warning disable IDE1006
    public GameManagement.OnGameStarted? onGameStarted
    {
        get => GameManager.onGameStarted;
        set => GameManager.onGameStarted = value;
    }

    public GameManagement.OnGameOver? onGameOver
    {
        get => GameManager.onGameOver;
        set => GameManager.onGameOver = value;
    }

    public GameManagement.OnLvlCompleted? onLvlCompleted
    {
        get => GameManager.onLvlCompleted;
        set => GameManager.onLvlCompleted = value;
    }
#pragma warning restore IDE1006

    public bool IsGameOver => GameManager.IsGameOver;

    public bool IsLvlCompleted => GameManager.IsLvlCompleted;

    public bool IsGameStarted => GameManager.IsGameStarted;

    /// <summary>The player record held by the registered <see cref="Tavrin.GameData"/> component.</summary>
    public Data GameData =>
        Tavrin.GameData.Instance?.Data ?? throw new SceneSetupException($"{this} needs a GameData in the scene, and none is registered.");

    /// <summary>The registered board owner.</summary>
    public BoardManager BoardManager =>
        Tavrin.BoardManager.Instance ?? throw new SceneSetupException($"{this} needs a BoardManager in the scene, and none is registered.");

    /// <summary>
    /// True the first time it is asked on this device for this object name and class, false ever after (also
    /// later in the same run). The answer is kept in the stored settings.
    /// </summary>
    public bool IsFirstTime()
    {
        bool first = WouldBeFirstTime();
        Runtime.Settings.Write(FirstStartKey(), 1);
        return first;
    }

    /// <summary>What <see cref="IsFirstTime"/> would answer now, without marking anything.</summary>
    public bool WouldBeFirstTime() => Runtime.Settings.Read(FirstStartKey(), 0) == 0;

    private string FirstStartKey() => string.Format(CultureInfo.InvariantCulture, "is-{0}-first-start", this);

    /// <summary>Destroys every child of this object at the end of the frame.</summary>
    public void DestroyChilds() => DestroyChilds(Transform, false);

    /// <summary>Destroys every child of this object, at once when <paramref name="isEditor"/> is true.</summary>
    public void DestroyChilds(bool isEditor) => DestroyChilds(Transform, isEditor);

    /// <summary>Destroys every child of <paramref name="transform"/>, last first; at once when <paramref name="isEditor"/> is true.</summary>
    public void DestroyChilds(Transform transform, bool isEditor)
    {
        ArgumentNullException.ThrowIfNull(transform);
        for (int i = transform.ChildCount - 1; i >= 0; i--)
        {
            SceneObject child = transform.Child(i).Owner;
            if (isEditor)
            {
                child.DestroyNow();
            }
            else
            {
                child.Destroy();
            }
        }
    }
}
