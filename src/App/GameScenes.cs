using Kiln;
using Tavrin;

namespace Stonepath.App;

/// <summary>The scenes the program knows, in build order.</summary>
public static class GameScenes
{
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Add(GameScene.NAME, GameScene.Build);
        runtime.Scenes.Add("Demo", DemoScene.Build);
    }
}
