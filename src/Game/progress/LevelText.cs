using System.Globalization;
using Kiln;

namespace Tavrin;

/// <summary>
/// A UI label with the number of the level being played, counted from 1. It stops following the stored level once
/// the level is completed, since completion already stores the next one.
/// </summary>
public class LevelText : ExtendedBehaviour
{
    public TextLabel? text;
    public string startValue = "Level ";
    public string endValue = "";

    // What was shown last and for which level: the text is made again only when one of them no longer holds.
    private string? shown;
    private int shownLevel = -1;
    private string? shownStart;
    private string? shownEnd;

    protected override void OnFirstFrame() => Show();

    protected override void OnAfterFrame() => Show();

    private void Show()
    {
        if (text is null || global::GameManager.Instance is { IsLvlCompleted: true } || Tavrin.GameData.Instance is null)
        {
            return;
        }
        int level = GameData.Lvl + 1;
        if (level == shownLevel && ReferenceEquals(text.text, shown) && ReferenceEquals(startValue, shownStart) && ReferenceEquals(endValue, shownEnd))
        {
            return;
        }
        text.text = shown = startValue + string.Format(CultureInfo.InvariantCulture, "{0}", level) + endValue;
        shownLevel = level;
        shownStart = startValue;
        shownEnd = endValue;
    }
}
