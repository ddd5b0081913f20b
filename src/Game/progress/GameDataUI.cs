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

    private int? shown;
    private Routine? pulse;
    private float restSize;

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
            // A count that grows pulses, so that a pickup is seen where it is counted; the first showing does not.
            if (shown is { } before && value > before)
            {
                if (pulse is { IsRunning: true })
                {
                    pulse.Stop();
                    text.fontSize = restSize;
                }
                pulse = StartRoutine(Pulse(text));
            }
        }
        shown = value;
    }

    private IEnumerator<Wait> Pulse(TextLabel label)
    {
        const float SECONDS = 0.35f;
        const float GROWTH = 0.4f;
        restSize = label.fontSize;
        for (float t = 0f; t < SECONDS; t += Time.FrameTime)
        {
            label.fontSize = restSize * (1f + (GROWTH * MathF.Sin(MathF.PI * t / SECONDS)));
            yield return Wait.Frame;
        }
        label.fontSize = restSize;
    }
}
