using System.Globalization;

namespace Stonepath.App;

/// <summary>The command line, parsed. A bad option fails with a one-line reason.</summary>
public sealed class ProgramOptions
{
    public bool Headless { get; private set; }

    public int? Frames { get; private set; }

    public string? Scene { get; private set; }

    public string? DataDir { get; private set; }

    public string? AssetsDir { get; private set; }

    public int? Seed { get; private set; }

    /// <summary>The development keys are live (restart, start, level completed, game over, coins, diamonds).</summary>
    public bool Dev { get; private set; }

    /// <summary>Where to write the last frame as PNG (window mode, with --frames).</summary>
    public string? Screenshot { get; private set; }

    /// <summary>The stored level to start at (0-based, as the save keeps it); the other saved values stay.</summary>
    public int? Level { get; private set; }

    /// <summary>A file of timed input actions to play (see <c>Kiln.InputScript</c> for its format).</summary>
    public string? InputFile { get; private set; }

    /// <summary>The window's drawing size in pixels, when given (--window WIDTHxHEIGHT).</summary>
    public (int Width, int Height)? Window { get; private set; }

    /// <summary>The board number to open in the level editor instead of playing.</summary>
    public int? Edit { get; private set; }

    public bool Help { get; private set; }

    /// <summary>Print the version and stop.</summary>
    public bool Version { get; private set; }

    // A window smaller than this cannot show the buttons; larger than this no display offers.
    private const int WINDOW_MIN = 64;
    private const int WINDOW_MAX = 16384;

    public const string USAGE =
        "usage: stonepath [--headless] [--frames N] [--screenshot FILE] [--scene NAME] [--data-dir DIR] [--assets DIR] [--seed N] [--dev] [--level N] [--input FILE] [--edit N] [--window WxH] [--version] [--help]";

    public static ProgramOptions Parse(IReadOnlyList<string> args)
    {
        var o = new ProgramOptions();
        var given = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Keeping the last of two values would drop the other without a word.
            if (!given.Add(a is "-h" ? "--help" : a))
            {
                throw new OptionException($"{a} is given twice; give it once");
            }
            switch (a)
            {
                case "--headless":
                    o.Headless = true;
                    break;
                case "--frames":
                    o.Frames = PositiveInt(a, Value(args, ref i));
                    break;
                case "--scene":
                    o.Scene = Value(args, ref i);
                    break;
                case "--data-dir":
                    o.DataDir = Value(args, ref i);
                    break;
                case "--assets":
                    o.AssetsDir = Value(args, ref i);
                    break;
                case "--seed":
                    o.Seed = Int(a, Value(args, ref i));
                    break;
                case "--dev":
                    o.Dev = true;
                    break;
                case "--screenshot":
                    o.Screenshot = Value(args, ref i);
                    break;
                case "--level":
                    o.Level = NonNegativeInt(a, Value(args, ref i));
                    break;
                case "--input":
                    o.InputFile = Value(args, ref i);
                    break;
                case "--window":
                    o.Window = WindowSize(a, Value(args, ref i));
                    break;
                case "--edit":
                    o.Edit = NonNegativeInt(a, Value(args, ref i));
                    break;
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--version":
                    o.Version = true;
                    break;
                default:
                    throw new OptionException($"unknown option '{a}'");
            }
        }
        if (o.Headless && o.Frames is null)
        {
            throw new OptionException("--headless needs --frames N");
        }
        if (o.Screenshot is not null && o.Headless)
        {
            throw new OptionException("--screenshot needs the window; leave out --headless");
        }
        if (o.Screenshot is not null && o.Frames is null)
        {
            throw new OptionException("--screenshot needs --frames N");
        }
        if (o.Edit is not null && o.Scene is not null)
        {
            throw new OptionException("--edit opens the level editor's own scene; leave out --scene");
        }
        if (o.Edit is not null && o.Level is not null)
        {
            throw new OptionException("--edit N names the board to edit; leave out --level");
        }
        return o;
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        // An empty value (a variable that expanded to nothing) would quietly mean "the default" for a folder or file.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || string.IsNullOrWhiteSpace(args[i + 1]))
        {
            throw new OptionException($"{args[i]} needs a value");
        }
        i++;
        return args[i];
    }

    private static (int, int) WindowSize(string option, string text)
    {
        string[] parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= WINDOW_MIN and <= WINDOW_MAX && h is >= WINDOW_MIN and <= WINDOW_MAX)
        {
            return (w, h);
        }
        throw new OptionException($"{option} expects WIDTHxHEIGHT in pixels, each from {WINDOW_MIN} to {WINDOW_MAX}, got '{text}'");
    }

    private static int Int(string option, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)
            ? v
            : throw new OptionException($"{option} expects an integer, got '{text}'");

    private static int NonNegativeInt(string option, string text)
    {
        int v = Int(option, text);
        return v >= 0 ? v : throw new OptionException($"{option} expects 0 or more, got '{text}'");
    }

    private static int PositiveInt(string option, string text)
    {
        int v = Int(option, text);
        return v > 0 ? v : throw new OptionException($"{option} expects a positive integer, got '{text}'");
    }
}

/// <summary>A command-line mistake, reported as one line.</summary>
public sealed class OptionException(string message) : Exception(message);
