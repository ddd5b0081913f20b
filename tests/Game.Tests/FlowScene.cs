using Kiln;

namespace Tavrin.Tests;

/// <summary>
/// A small level scene for flow tests: player data, a run controller (optionally with buttons) and whatever the
/// test adds, set up before the objects come to life as a scene file would set them.
/// </summary>
internal static class FlowScene
{
    public static Action<Scene> Builder(
        Action<GameManager>? configure = null,
        bool buttons = true,
        Data? starting = null,
        Action<Scene>? then = null) => scene =>
    {
        SceneObject data = SceneObject.CreateTemplate("GameData");
        if (starting is not null)
        {
            data.Add<GameData>().data = starting.Clone();
        }
        else
        {
            data.Add<GameData>();
        }
        SceneObject manager = SceneObject.CreateTemplate("GameManager");
        GameManager run = manager.Add<GameManager>();
        SceneObject canvas = SceneObject.CreateTemplate("Canvas");
        if (buttons)
        {
            run.startButton = AddButton(canvas, "StartButton");
            run.restartButton = AddButton(canvas, "RestartButton");
            run.nextButton = AddButton(canvas, "NextButton");
        }
        configure?.Invoke(run);
        scene.Runtime.Place(data);
        scene.Runtime.Place(manager);
        scene.Runtime.Place(canvas);
        then?.Invoke(scene);
    };

    private static Button AddButton(SceneObject canvas, string name)
    {
        SceneObject b = SceneObject.CreateTemplate(name);
        b.Transform.SetParent(canvas.Transform, false);
        return b.Add<Button>();
    }

    /// <summary>An author's event that counts its raises.</summary>
    public static EventList Counting(Action raised) => new() { inCode = raised };

    public static Button ButtonNamed(this Runtime runtime, string name) =>
        runtime.Scene.FindObject(name)?.Get<Button>() ?? throw new InvalidOperationException($"no button {name}");
}
