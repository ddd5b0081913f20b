using System.Globalization;
using Kiln;

namespace Tavrin;

/// <summary>A UI counter of the player's score, coins or diamonds, kept current through the record's change callbacks.</summary>
public class GameDataUI : ExtendedBehaviour
{
    public enum Type
    {
        Score = 0,
        Coins = 1,
        Diamonds = 2,
    }

    public Type type;
    public TextLabel? text;
    public string startValue = "";
    public string endValue = "";

    // The record this counter subscribed to: a reload brings a new record, and the old one must let go of us.
    private Data? subscribed;

    protected override void OnFirstFrame()
    {
        Data record = GameData;
        switch (type)
        {
            case Type.Score:
                record.onScoreChanged += ScoreUI;
                subscribed = record;
                record.onScoreChanged?.Invoke();
                break;
            case Type.Coins:
                record.onCoinsChanged += CoinsUI;
                subscribed = record;
                record.onCoinsChanged?.Invoke();
                break;
            case Type.Diamonds:
                record.onDiamondsChanged += DiamondsUI;
                subscribed = record;
                record.onDiamondsChanged?.Invoke();
                break;
        }
    }

    protected override void OnDisable()
    {
        if (subscribed is not { } record)
        {
            return;
        }
        record.onScoreChanged -= ScoreUI;
        record.onCoinsChanged -= CoinsUI;
        record.onDiamondsChanged -= DiamondsUI;
        subscribed = null;
    }

    public void ScoreUI() => Show(GameData.Score);

    public void CoinsUI() => Show(GameData.Coins);

    public void DiamondsUI() => Show(GameData.Diamonds);

    private void Show(int value)
    {
        if (text is not null)
        {
            text.text = startValue + string.Format(CultureInfo.InvariantCulture, "{0}", value) + endValue;
        }
    }
}
