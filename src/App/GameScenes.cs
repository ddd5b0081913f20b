using Kiln;

namespace Stonepath.App;

/// <summary>The scenes the program knows: those of Assets/scenes.json, in build order.</summary>
public static class GameScenes
{
    /// <summary>The types scene files may name: the engine's and the program's own.</summary>
    public static TypeRegistry Types() => TypeRegistry.WithEngineTypes().AddAssembly(typeof(GameScenes).Assembly);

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
    }
}
