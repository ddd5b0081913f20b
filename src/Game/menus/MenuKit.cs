using System.Numerics;
using Kiln;

namespace Tavrin;

/// <summary>
/// Makes the pieces the game's menus are built of, in code: screens that cover the window, columns of buttons and
/// labels. Sizes are in canvas units (a 1280x720 window), so they scale with the canvas they sit on. Colours come
/// from the canvas's <see cref="UiStyle"/> when it has one, so that every menu draws from the game's one palette.
/// </summary>
public static class MenuKit
{
    public const float BUTTON_WIDTH = 380f;
    public const float BUTTON_HEIGHT = 64f;
    public const float BUTTON_GAP = 16f;
    public const float TITLE_SIZE = 56f;
    public const float TEXT_SIZE = 30f;

    /// <summary>For a canvas without a style. Dark enough behind white text for a contrast well above 4.5:1.</summary>
    public static readonly Rgba buttonColour = new(0.16f, 0.3f, 0.55f);
    public static readonly Rgba lockedColour = new(0.25f, 0.25f, 0.28f);
    public static readonly Rgba backdropColour = new(0.04f, 0.06f, 0.11f, 0.88f);

    /// <summary>A new object of <paramref name="parent"/>'s scene, under it.</summary>
    public static SceneObject Child(Transform parent, string name)
    {
        SceneObject o = parent.Owner.Scene!.CreateObject(name);
        o.Transform.SetParent(parent, false);
        return o;
    }

    /// <summary>The style of the canvas <paramref name="t"/> is drawn on, if it has one.</summary>
    public static UiStyle? StyleOf(Transform t) => t.Owner.FindInParents<Canvas>()?.Owner.Get<UiStyle>();

    /// <summary>The colour of a plain button drawn under <paramref name="t"/>.</summary>
    public static Rgba ButtonColour(Transform t) => StyleOf(t)?.button ?? buttonColour;

    /// <summary>The colour of a button that cannot be chosen yet, drawn under <paramref name="t"/>.</summary>
    public static Rgba LockedColour(Transform t) => StyleOf(t)?.muted ?? lockedColour;

    /// <summary>
    /// A panel of the style's colour behind a column of a menu, <paramref name="width"/> by <paramref name="height"/>
    /// canvas units, centred at <paramref name="y"/>. Made first, it lies under what is made after it.
    /// </summary>
    public static SceneObject Card(Transform parent, float width, float height, float y = 0f)
    {
        var o = Child(parent, "Card");
        o.Add<UiRect>(r => r.Pin(new Vector2(0.5f, 0.5f), new Vector2(width, height), new Vector2(0f, y)));
        // Opaque: nothing needs to show through a menu's card, and its shadow is then drawn only where it shows.
        Rgba colour = (StyleOf(parent)?.panel ?? backdropColour) with { A = 1f };
        o.Add<UiImage>(i =>
        {
            i.colour = colour;
            i.catchesPointer = false;
        });
        return o;
    }

    /// <summary>A screen over the whole window that takes every press made on it; hidden until shown.</summary>
    public static SceneObject Screen(Transform parent, string name)
    {
        var o = Child(parent, name);
        o.Add<UiRect>().Stretch();
        o.Add<UiImage>(i => i.colour = backdropColour);
        o.IsActive = false;
        return o;
    }

    /// <summary>A line of text centred at <paramref name="y"/> canvas units above the middle of its parent.</summary>
    public static TextLabel Label(Transform parent, string name, string text, float y, float size, float width = 1100f)
    {
        var o = Child(parent, name);
        o.Add<UiRect>(r => r.Pin(new Vector2(0.5f, 0.5f), new Vector2(width, size * 1.5f), new Vector2(0f, y)));
        return o.Add<TextLabel>(l =>
        {
            l.text = text;
            l.fontSize = size;
        });
    }

    /// <summary>A button centred at (<paramref name="x"/>, <paramref name="y"/>) canvas units from the middle of its parent.</summary>
    public static Button Button(Transform parent, string text, float x, float y, Action onClick, float width = BUTTON_WIDTH, float height = BUTTON_HEIGHT)
    {
        var o = Child(parent, text + " Button");
        o.Add<UiRect>(r => r.Pin(new Vector2(0.5f, 0.5f), new Vector2(width, height), new Vector2(x, y)));
        Rgba colour = ButtonColour(parent);
        o.Add<UiImage>(i => i.colour = colour);
        Button button = o.Add<Button>();
        button.AddClickListener(onClick);
        var label = Child(o.Transform, "Label");
        label.Add<UiRect>().Stretch();
        label.Add<TextLabel>(l =>
        {
            l.text = text;
            l.fontSize = TEXT_SIZE;
        });
        return button;
    }

    /// <summary>The label of a button made by <see cref="Button"/>.</summary>
    public static TextLabel LabelOf(Button button) => button.Owner.FindInTree<TextLabel>(includeInactive: true)!;

    /// <summary>The y of the <paramref name="index"/>-th of <paramref name="count"/> buttons in a column centred at <paramref name="centre"/>.</summary>
    public static float ColumnY(int index, int count, float centre = 0f) =>
        centre + ((count - 1) / 2f - index) * (BUTTON_HEIGHT + BUTTON_GAP);
}
