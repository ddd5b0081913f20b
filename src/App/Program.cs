using Kiln;
using Tavrin;

namespace Stonepath.App;

public static class Program
{
    public static int Main(string[] args)
    {
        ProgramOptions options;
        try
        {
            options = ProgramOptions.Parse(args);
        }
        catch (OptionException e)
        {
            Console.Error.WriteLine($"stonepath: {e.Message}");
            Console.Error.WriteLine(ProgramOptions.USAGE);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(ProgramOptions.USAGE);
            return 0;
        }
        try
        {
            return Run(options);
        }
        catch (GameStartException e)
        {
            Console.Error.WriteLine($"stonepath: {e.Message}");
            return 1;
        }
    }

    private static int Run(ProgramOptions options)
    {
        DevMode.Enabled = options.Dev;
        using var runtime = new Runtime(new RuntimeOptions
        {
            DataFolder = DataFolder.Resolve(options.DataDir),
            AssetsFolder = options.AssetsDir,
            Seed = options.Seed,
            ConsoleLog = true,
            CatchErrors = true,
        });
        GameScenes.Register(runtime);
        string first = options.Scene ?? runtime.Scenes.NameOf(0);
        if (runtime.Scenes.IndexOf(first) < 0)
        {
            throw new GameStartException($"there is no scene named '{first}' (known: {string.Join(", ", runtime.Scenes.Names)})");
        }
        runtime.LoadScene(first);
        if (!options.Headless)
        {
            throw new GameStartException("the window is not available in this build; run with --headless --frames N");
        }
        new HeadlessHost(runtime).Run(options.Frames ?? 1);
        return 0;
    }
}

/// <summary>A problem that stops the program before or while it starts, reported as one line.</summary>
public sealed class GameStartException(string message) : Exception(message);
