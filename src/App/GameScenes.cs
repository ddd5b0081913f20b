using System.Numerics;
using Kiln;
using Tavrin;

namespace Stonepath.App;

/// <summary>The scenes the program knows, in build order.</summary>
public static class GameScenes
{
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Add(GameScene.NAME, GameScene.Build);
        runtime.Scenes.Add("Demo", BuildDemo);
    }

    /// <summary>A camera looking at a row of turning objects: enough to see the engine run.</summary>
    private static void BuildDemo(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MAIN_TAG };
        camera.Transform.Position = new Vector3(0f, 1f, -10f);
        camera.Add<Camera>();
        for (int i = 0; i < 5; i++)
        {
            var o = new SceneObject($"Spinner {i}");
            o.Transform.Position = new Vector3(i * 2f - 4f, 0f, 0f);
            o.Add<Spinner>(s => s.degreesPerSecond = 45f + 15f * i);
        }
    }
}
