using System.Numerics;
using Kiln.Core;
using Kiln.Input;

namespace Kiln.UI;

/// <summary>
/// The UI of one runtime: its canvases, which element the pointer is over, button presses and slider drags.
/// It sits between the input devices and the game (see <see cref="UiInput"/>): a press that begins on a UI
/// element belongs to the UI, and the game does not see it go down, stay held or go up. The UI reacts when the
/// input is sampled, before the per-frame steps, so a click listener runs before the game's steps of that frame.
/// </summary>
public sealed class UiSystem : IRuntimeSystem
{
    private readonly Runtime runtime;
    private readonly List<Canvas> canvases = new();
    private readonly List<SceneObject> order = new();
    private readonly HashSet<int> capturedTouches = new();
    private readonly List<TouchPoint> gameTouches = new();
    private Button? pressedButton;
    private Slider? pressedSlider;
    private bool releaseSeen;
    private readonly List<Button> focusable = new();
    private readonly HashSet<Key> keysTaken = new();
    private Button? focused;

    private static readonly Key[] nextKeys = [Key.Right, Key.Down, Key.PadRight, Key.PadDown];
    private static readonly Key[] previousKeys = [Key.Left, Key.Up, Key.PadLeft, Key.PadUp];
    private static readonly Key[] clickKeys = [Key.Enter, Key.Space, Key.PadA];

    private UiSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>The pointer is over an element that catches it (an image, a button, a slider) this frame.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>The topmost element under the pointer this frame, or null.</summary>
    public SceneObject? PointerTarget { get; private set; }

    /// <summary>The pointer's present press began on the UI, so the game does not see it.</summary>
    public bool PressCaptured { get; private set; }

    internal IReadOnlyList<TouchPoint> GameTouches => gameTouches;

    /// <summary>The button the keyboard or gamepad is on, or null while none is (or none can be clicked).</summary>
    public Button? FocusedButton => focused;

    /// <summary>
    /// Set while the game itself plays by the arrows, Space and Enter (a board cursor): those keys then move between
    /// and click the buttons only once Tab (or the pad's Back) has put the focus on one.
    /// </summary>
    public bool GameTakesDirections { get; set; }

    /// <summary>Whether the UI used <paramref name="key"/> this frame, so that the game does not see it go down.</summary>
    public bool TookKey(Key key) => keysTaken.Contains(key);

    /// <summary>The UI of <paramref name="runtime"/>; made on first use, when it also puts itself in front of the runtime's input.</summary>
    public static UiSystem Of(Runtime runtime)
    {
        UiSystem? ui = runtime.GetSystem<UiSystem>();
        if (ui is null)
        {
            ui = new UiSystem(runtime);
            runtime.AddSystem(ui);
        }
        ui.GuardInput();
        return ui;
    }

    /// <summary>Whether the pointer is over the UI of <paramref name="runtime"/> (false where there is no UI).</summary>
    public static bool IsPointerOverUi(Runtime runtime) =>
        runtime.GetSystem<UiSystem>() is { } ui && (ui.PointerOverUi || ui.PressCaptured);

    /// <summary>The canvases, in drawing order (rising sort order, then the order they were enabled).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            // Few canvases; an insertion sort keeps equal sort orders in enable order.
            for (int i = 1; i < canvases.Count; i++)
            {
                Canvas c = canvases[i];
                int j = i - 1;
                while (j >= 0 && canvases[j].sortOrder > c.sortOrder)
                {
                    canvases[j + 1] = canvases[j];
                    j--;
                }
                canvases[j + 1] = c;
            }
            return canvases;
        }
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
        }
    }

    internal void RemoveCanvas(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>Every active UI object, in drawing order: canvas by canvas, parents before children.</summary>
    public IReadOnlyList<SceneObject> DrawOrder()
    {
        order.Clear();
        // Index loops in this walk: it runs every frame, and a foreach over a read-only list boxes its enumerator.
        IReadOnlyList<Canvas> sorted = Canvases;
        for (int i = 0; i < sorted.Count; i++)
        {
            Canvas c = sorted[i];
            if (c.IsOn)
            {
                Collect(c.Owner);
            }
        }
        return order;
    }

    private void Collect(SceneObject o)
    {
        if (!o.IsActive || !o.IsAlive)
        {
            return;
        }
        order.Add(o);
        Transform t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            Collect(t.Child(i).Owner);
        }
    }

    /// <summary>The topmost element at <paramref name="screen"/> (pixels, bottom-left origin) that catches the pointer, or null.</summary>
    public SceneObject? HitTest(Vector2 screen)
    {
        IReadOnlyList<SceneObject> list = DrawOrder();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            SceneObject o = list[i];
            if (CatchesPointer(o) && UiRect.Of(o).Contains(screen))
            {
                return o;
            }
        }
        return null;
    }

    private static bool CatchesPointer(SceneObject o) =>
        (o.Get<UiImage>() is { IsOn: true, catchesPointer: true })
        || (o.Get<Button>() is { IsOn: true })
        || (o.Get<Slider>() is { IsOn: true });

    /// <summary>Reacts to the freshly sampled <paramref name="raw"/> input; called once per frame by <see cref="UiInput"/>.</summary>
    internal void Process(IInputSource raw)
    {
        if (releaseSeen)
        {
            PressCaptured = false;
            releaseSeen = false;
        }
        Vector2 p = raw.PointerPosition;
        SceneObject? hit = HitTest(p);
        PointerTarget = hit;
        PointerOverUi = hit is not null;
        Button? hoverButton = hit?.FindInParents<Button>();
        if (raw.PointerWentDown)
        {
            PressCaptured = hit is not null;
            pressedButton = hoverButton is { interactable: true } ? hoverButton : null;
            Slider? slider = hit?.FindInParents<Slider>();
            pressedSlider = slider is { interactable: true } ? slider : null;
        }
        if (pressedSlider is not null && pressedSlider.IsOn && (raw.PointerHeld || raw.PointerWentUp))
        {
            PixelRect r = UiRect.Of(pressedSlider.Owner);
            if (r.Width > 0f)
            {
                pressedSlider.NormalisedValue = (p.X - r.X) / r.Width;
            }
        }
        if (raw.PointerWentUp)
        {
            Button? clicked = pressedButton is not null && pressedButton == hoverButton && pressedButton.IsOn ? pressedButton : null;
            pressedButton = null;
            pressedSlider = null;
            releaseSeen = true;
            UpdateLooks(hoverButton);
            clicked?.Click();
        }
        else
        {
            UpdateLooks(hoverButton);
        }
        FilterTouches(raw);
        Navigate(raw);
    }

    // Tab and the arrows (or the pad) walk the buttons that can be clicked, in drawing order; Enter, Space or the
    // pad's A click the one reached. While any such button shows these keys are the UI's; while none does, the game's.
    private void Navigate(IInputSource raw)
    {
        keysTaken.Clear();
        focusable.Clear();
        foreach (SceneObject o in order)
        {
            if (o.Get<Button>() is { IsOn: true, interactable: true } b)
            {
                focusable.Add(b);
            }
        }
        if (focused is not null && !focusable.Contains(focused))
        {
            focused = null;
        }
        if (focusable.Count > 0)
        {
            bool back = raw.KeyHeld(Key.LeftShift) || raw.KeyHeld(Key.RightShift);
            if (Took(raw, Key.Tab))
            {
                Step(back ? -1 : 1);
            }
            if (Took(raw, Key.PadBack))
            {
                Step(1);
            }
        }
        if (focusable.Count > 0 && (focused is not null || !GameTakesDirections))
        {
            foreach (Key k in nextKeys)
            {
                if (Took(raw, k))
                {
                    Step(1);
                }
            }
            foreach (Key k in previousKeys)
            {
                if (Took(raw, k))
                {
                    Step(-1);
                }
            }
            bool click = false;
            foreach (Key k in clickKeys)
            {
                click |= Took(raw, k);
            }
            if (click)
            {
                // With nothing reached yet, the first button is the one meant: a lone Start needs no Tab first.
                focused ??= focusable[0];
                focused.Click();
            }
        }
        foreach (SceneObject o in order)
        {
            if (o.Get<Button>() is { } b)
            {
                b.IsFocused = b == focused;
                if (b.IsFocused && o.Get<UiImage>() is { } image)
                {
                    image.tint = b.CurrentTint;
                }
            }
        }
    }

    private bool Took(IInputSource raw, Key key)
    {
        if (!raw.KeyWentDown(key))
        {
            return false;
        }
        keysTaken.Add(key);
        return true;
    }

    private void Step(int by)
    {
        int at = focused is null ? (by > 0 ? -1 : 0) : focusable.IndexOf(focused);
        focused = focusable[(((at + by) % focusable.Count) + focusable.Count) % focusable.Count];
    }

    private void UpdateLooks(Button? hovered)
    {
        foreach (SceneObject o in order)
        {
            if (o.Get<Button>() is not { } b)
            {
                continue;
            }
            b.IsHovered = b == hovered;
            b.IsPressed = b == pressedButton;
            if (o.Get<UiImage>() is { } image)
            {
                image.tint = b.CurrentTint;
            }
        }
    }

    private void FilterTouches(IInputSource raw)
    {
        gameTouches.Clear();
        IReadOnlyList<TouchPoint> touches = raw.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            TouchPoint t = touches[i];
            if (t.Phase == TouchPhase.Began && HitTest(t.Position) is not null)
            {
                capturedTouches.Add(t.Id);
            }
            bool captured = capturedTouches.Contains(t.Id);
            if (t.Phase is TouchPhase.Ended or TouchPhase.Cancelled)
            {
                capturedTouches.Remove(t.Id);
            }
            if (!captured)
            {
                gameTouches.Add(t);
            }
        }
    }

    /// <summary>Puts the UI in front of the runtime's input again if something replaced it.</summary>
    private void GuardInput()
    {
        if (runtime.Input is not UiInput gate || gate.Ui != this)
        {
            runtime.Input = new UiInput(runtime.Input, this);
        }
    }

    void IRuntimeSystem.AfterFrame() => GuardInput();

    void IRuntimeSystem.SceneChanged(Scene scene)
    {
        pressedButton = null;
        pressedSlider = null;
        focused = null;
    }
}
