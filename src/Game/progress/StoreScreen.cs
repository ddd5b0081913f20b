using Kiln;

namespace Tavrin;

/// <summary>
/// The store as a screen that any menu can open and close: opening shows the store's UI and looks at the model
/// stand through the store's own camera, while the screens it covers are hidden; closing puts everything back and
/// dresses the runners in the model chosen meanwhile. Escape closes it too.
/// </summary>
public class StoreScreen : Component
{
    /// <summary>Shows the models and the store's UI.</summary>
    public StoreItemSpanwer? spawner;

    /// <summary>The camera that looks at the model stand while the store is open.</summary>
    public Camera? view;

    /// <summary>What the store covers (the start screen's UI): hidden while it is open.</summary>
    public SceneObject[] hideWhileOpen = [];

    // The screens and the camera the store covered, to give back exactly what was on.
    private readonly List<SceneObject> hidden = new();
    private Camera? covered;

    public bool IsOpen { get; private set; }

    protected override void OnCreate()
    {
        if (view is not null)
        {
            view.Enabled = false;
        }
        spawner?.DisplayUI(false);
    }

    [Callable]
    public void Open()
    {
        if (IsOpen)
        {
            return;
        }
        IsOpen = true;
        foreach (SceneObject o in hideWhileOpen)
        {
            if (o is not null && o.IsAlive && o.IsActive)
            {
                o.IsActive = false;
                hidden.Add(o);
            }
        }
        covered = Runtime.MainCamera;
        if (view is not null)
        {
            if (covered is not null && covered != view)
            {
                covered.Enabled = false;
            }
            view.Enabled = true;
        }
        spawner?.DisplayUI(true);
    }

    [Callable]
    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }
        IsOpen = false;
        spawner?.DisplayUI(false);
        if (view is not null)
        {
            view.Enabled = false;
        }
        if (covered is not null && covered.IsAlive)
        {
            covered.Enabled = true;
        }
        covered = null;
        foreach (SceneObject o in hidden)
        {
            if (o.IsAlive)
            {
                o.IsActive = true;
            }
        }
        hidden.Clear();
        foreach (ChosenModel runner in Runtime.Scene.FindAll<ChosenModel>())
        {
            runner.Refresh();
        }
    }

    protected override void OnFrame()
    {
        if (IsOpen && Input.KeyWentDown(Key.Escape))
        {
            Close();
        }
    }
}
