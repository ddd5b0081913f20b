namespace Kiln;

/// <summary>How a runtime is set up: where it reads and writes, its input, its seed.</summary>
public sealed class RuntimeOptions
{
    /// <summary>The data folder; null keeps everything in memory (no settings file, no log file).</summary>
    public string? DataFolder { get; init; }

    /// <summary>The Assets folder; null looks beside the program and upwards from the working directory.</summary>
    public string? AssetsFolder { get; init; }

    public IInputSource? Input { get; init; }

    public int? Seed { get; init; }

    /// <summary>A line logged before anything else this runtime logs (the program's name and version), or null.</summary>
    public string? FirstLogLine { get; init; }

    /// <summary>Log to the console.</summary>
    public bool ConsoleLog { get; init; }

    /// <summary>
    /// When true, an exception thrown by a component step is logged and the frame goes on, as a shipped game should.
    /// When false (tests), it propagates.
    /// </summary>
    public bool CatchErrors { get; init; }

    /// <summary>False for authoring tools that load scenes without playing them.</summary>
    public bool Playing { get; init; } = true;

    /// <summary>Whether the development keys are live (a tester driving a run from the keyboard); never in a player's build.</summary>
    public bool DevelopmentKeys { get; init; }
}
