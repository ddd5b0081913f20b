using Kiln;

namespace Stonepath.App;

/// <summary>The scenes the program knows, in build order.</summary>
public static class GameScenes
{
    public static void Register(Runtime runtime) => runtime.Scenes.Add("Demo", DemoScene.Build);
}
