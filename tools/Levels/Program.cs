namespace Stonepath.Levels;

/// <summary>
/// The level tool: `build` writes the level files under Assets/Levels from the maps and solves the levels whose
/// stored solution is missing or stale; `check` proves every shipped level winnable and its stored solution good.
/// `check MAP.txt ...` also checks levels drawn in text files, after the shipped ones.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string assets = LevelFiles.SourceAssets;
        // The runs block their threads for their whole length: start with one per core rather than growing slowly.
        ThreadPool.SetMinThreads(Environment.ProcessorCount * 2, Environment.ProcessorCount);
        string command = args.Length > 0 ? args[0] : "";
        switch (command)
        {
            case "build":
                return LevelCheck.Build(assets, LevelDesigns.all, Console.Out);
            case "check" when args.Length == 1:
                return LevelCheck.Check(assets, LevelDesigns.all, Console.Out);
            case "check":
                return CheckWithMaps(assets, args[1..]);
            default:
                Console.Error.WriteLine("usage: dotnet run --project tools/Levels -- build | check [MAP.txt ...]");
                return 2;
        }
    }

    private static int CheckWithMaps(string assets, string[] maps)
    {
        List<LevelDesign> extra;
        try
        {
            extra = maps.Select(LevelCheck.ReadMap).ToList();
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"levels: {e.Message}");
            return 2;
        }
        string copy = Directory.CreateTempSubdirectory("stonepath-levels-").FullName;
        try
        {
            LevelCheck.WithExtraLevels(assets, LevelDesigns.all, extra, copy);
            return LevelCheck.Check(copy, [.. LevelDesigns.all, .. extra], Console.Out);
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }
}
