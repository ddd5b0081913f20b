using System.Numerics;
using Kiln;

namespace Tavrin;

/// <summary>
/// The game's level scene, built in code: a camera, the player data with its starting record, the run controller,
/// the analytics starter, and the start, restart and next buttons.
/// </summary>
public static class GameScene
{
    public const string NAME = "Game";

    /// <summary>What a new player begins with: nothing, at the first level.</summary>
    public static Data StartingRecord() => new();

    public static void Build(Scene scene) => Build(scene, StartingRecord());

    public static void Build(Scene scene, Data startingRecord)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // Filled while detached, then placed in order, as a loader places a file's objects.
        SceneObject camera = SceneObject.CreateTemplate("Main Camera");
        camera.Tag = Camera.MAIN_TAG;
        camera.Transform.Position = new Vector3(0f, 1f, -10f);
        camera.Add<Camera>();

        SceneObject data = SceneObject.CreateTemplate("GameData");
        data.Add<GameData>().data = startingRecord.Clone();

        SceneObject canvas = SceneObject.CreateTemplate("Canvas");
        Button start = AddButton(canvas, "StartButton");
        Button restart = AddButton(canvas, "RestartButton");
        Button next = AddButton(canvas, "NextButton");

        SceneObject manager = SceneObject.CreateTemplate("GameManager");
        GameManager run = manager.Add<GameManager>();
        run.startButton = start;
        run.restartButton = restart;
        run.nextButton = next;

        SceneObject events = SceneObject.CreateTemplate("GameEvents");
        events.Add<GameEvents>();

        foreach (SceneObject root in new[] { camera, data, manager, events, canvas })
        {
            scene.Runtime.Place(root);
        }
    }

    private static Button AddButton(SceneObject canvas, string name)
    {
        SceneObject o = SceneObject.CreateTemplate(name);
        o.Transform.SetParent(canvas.Transform, false);
        return o.Add<Button>();
    }
}
