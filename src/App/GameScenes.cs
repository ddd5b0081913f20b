using Kiln;
using Tavrin;

namespace Stonepath.App;

/// <summary>The scenes the program knows: those of Assets/scenes.json in build order, then the drawing showcase.</summary>
public static class GameScenes
{
    /// <summary>The types scene files may name: the engine's, the game's and the program's own.</summary>
    public static TypeRegistry Types() =>
        TypeRegistry.WithEngineTypes().AddAssembly(typeof(GameScenes).Assembly).AddAssembly(typeof(GameManager).Assembly);

    public static void Register(Runtime runtime)
    {
        try
        {
            DataLoader.Install(runtime, Types());
        }
        catch (DataFileException e)
        {
            throw new GameStartException(e.Message);
        }
        // Built in code: their meshes and materials are made at run time rather than read from files.
        runtime.Scenes.Add(DemoScene.NAME, DemoScene.Build);
        runtime.Scenes.Add(PatrolScene.NAME, PatrolScene.Build);
    }
}
