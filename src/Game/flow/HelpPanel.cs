/*
 * Polls F1 each frame and flips a key list that is built in code on the first toggle and reused
 * after that. Toggle is the one place that builds or flips the panel, so a button wired to it and
 * the key act alike. The rows come from the static table, whose length also sets the panel's
 * height.
 */
using System.Numerics;
using Kiln;

namespace Tavrin;

/// <summary>The keys of the game, listed on a panel over the play that F1 shows and hides.</summary>
public class HelpPanel : ExtendedBehaviour
{
    /// <summary>Every key the player has, as the panel lists it: the key, then what it does.</summary>
    public static readonly (string Keys, string Does)[] lines =
    [
        ("Drag", "swap a tile with its neighbour"),
        ("Arrows / pad stick", "move the board cursor"),
        ("Space / Enter / pad A", "press the tile under the cursor"),
        ("Arrow while pressed", "swap the pressed tile that way"),
        ("Backspace / pad B", "let the pressed tile go"),
        ("Tab / arrows / pad", "reach a button; Enter or pad A clicks"),
        ("M", "mute or unmute the sound"),
        ("N / B", "next or previous level"),
        ("F1", "show or hide these keys"),
        ("F3  F11  F12", "debug view, fullscreen, screenshot"),
    ];

    private const float LINE = 34f;
    private const float WIDTH = 820f;

    private SceneObject? panel;

    /// <summary>
    /// False until the first toggle, since no panel exists before then.
    /// </summary>
    public bool IsShown => panel is { IsActive: true };

    protected override void OnFrame()
    {
        if (Input.KeyWentDown(Key.F1))
        {
            Toggle();
        }
    }

    [Callable]
    public void Toggle()
    {
        // Build hands the panel back inactive, so the flip below shows it on the first call too.
        panel ??= Build();
        panel.IsActive = !panel.IsActive;
    }

    private SceneObject Build()
    {
        var root = Runtime.Scene.CreateObject("Help");
        root.Add<Canvas>(c => c.sortOrder = 100);
        root.Add<UiStyle>();
        // One row more than the table, for the heading, plus 20 units of margin above and below:
        // ten entries give 34 * 11 + 40 = 414.
        float height = (LINE * (lines.Length + 1)) + 40f;
        SceneObject back = Child(root, "Back", new Vector2(WIDTH, height), Vector2.Zero);
        back.Add<UiImage>(i =>
        {
            i.colour = new Rgba(0.06f, 0.08f, 0.14f, 0.92f);
            // Presses over the panel are not caught by its background.
            i.catchesPointer = false;
        });
        // Centre of the heading row, measured from the panel's middle: 207 - 20 - 17 = 170 for ten
        // entries, which puts the last row at -170.
        float top = (height / 2f) - 20f - (LINE / 2f);
        Label(back, "Keys", "Keys  (F1 closes)", new Vector2(0f, top), TextAlignment.Centre, new Rgba(1f, 0.85f, 0.3f), WIDTH - 40f);
        for (int i = 0; i < lines.Length; i++)
        {
            float y = top - (LINE * (i + 1));
            // The columns are 370 wide and centred at -215 and 215, so keys end at -30 and
            // descriptions start at 30.
            Label(back, $"Key {i}", lines[i].Keys, new Vector2(-WIDTH / 4f - 10f, y), TextAlignment.Right, Rgba.White, (WIDTH / 2f) - 40f);
            Label(back, $"Does {i}", lines[i].Does, new Vector2(WIDTH / 4f + 10f, y), TextAlignment.Left, new Rgba(0.8f, 0.85f, 0.95f), (WIDTH / 2f) - 40f);
        }
        root.IsActive = false;
        return root;
    }

    private SceneObject Child(SceneObject parent, string name, Vector2 size, Vector2 at)
    {
        var o = Runtime.Scene.CreateObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Add<UiRect>(r => r.Pin(new Vector2(0.5f, 0.5f), size, at));
        return o;
    }

    private void Label(SceneObject parent, string name, string text, Vector2 at, TextAlignment alignment, Rgba colour, float width)
    {
        SceneObject o = Child(parent, name, new Vector2(width, LINE), at);
        o.Add<TextLabel>(l =>
        {
            l.text = text;
            l.fontSize = 22f;
            l.alignment = alignment;
            l.colour = colour;
        });
    }
}
