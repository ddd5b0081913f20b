using Kiln;

namespace Tavrin;

/// <summary>The coins a player earns in play: a bonus for every level completed, saved with the rest of the record.</summary>
public class CoinReward : ExtendedBehaviour
{
    public int coinsPerLevel = 25;

    private global::GameManager? subscribed;

    // The completion event can be raised again in the same run (the run controller ignores the repeat); the level
    // counts once, and so does its bonus.
    private bool rewarded;

    protected override void OnFirstFrame()
    {
        subscribed = GameManager;
        subscribed.onLvlCompleted += Reward;
    }

    protected override void OnDisable()
    {
        if (subscribed is not null)
        {
            subscribed.onLvlCompleted -= Reward;
            subscribed = null;
        }
    }

    private void Reward()
    {
        if (rewarded)
        {
            return;
        }
        rewarded = true;
        if (coinsPerLevel > 0 && Tavrin.GameData.Instance is { } data)
        {
            data.Data.Coins = (int)Math.Min((long)data.Data.Coins + coinsPerLevel, int.MaxValue);
        }
    }
}
