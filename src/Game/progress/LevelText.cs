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

    protected override void OnFirstFrame() => Show();

    protected override void OnAfterFrame() => Show();

    private void Show()
    {
        if (text is null || global::GameManager.Instance is { IsLvlCompleted: true } || Tavrin.GameData.Instance is null)
        {
            return;
        }
        text.text = startValue + string.Format(CultureInfo.InvariantCulture, "{0}", GameData.Lvl + 1) + endValue;
    }
}
