using System.Globalization;
using Kiln;

namespace Tavrin;

/// <summary>
/// A world-space label that shows a place in a list: the place of <see cref="parent"/> among its siblings, or,
/// inverted, this label's own place counted from the end of <see cref="parent"/>'s children. It also refreshes
/// while the level is being edited, so an author sees the numbers as they order things.
/// </summary>
public class IndexOfText : Component
{
    public WorldTextLabel? text;
    public Transform? parent;
    public string startWith = "";
    public string endWith = "";
    public bool inverse;

    protected override void OnFirstFrame() => Show();

    protected override void OnEditorChange() => Show();

    /// <summary>The order number: 1 for the first sibling, or with <see cref="inverse"/> 1 for the last child.</summary>
    public int GetOrder()
    {
        if (parent is null)
        {
            return 0;
        }
        return inverse ? parent.ChildCount - Transform.SiblingIndex : parent.SiblingIndex + 1;
    }

    private void Show()
    {
        if (text is not null)
        {
            text.text = string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}", startWith, GetOrder(), endWith);
        }
    }
}
