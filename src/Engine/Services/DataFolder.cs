using System.Runtime.InteropServices;

namespace Kiln;

/// <summary>Where the game keeps what it writes: the save, stored settings, logs, analytics.</summary>
public static class DataFolder
{
    public const string ENVIRONMENT_VARIABLE = "STONEPATH_DATA_DIR";

    /// <summary>The folder's name on Linux and other Unix systems, lower case as is the custom there.</summary>
    public const string FOLDER_NAME = "stonepath";

    /// <summary>The folder's name on Windows and macOS, where application folders carry the application's name.</summary>
    public const string APPLICATION_NAME = "Stonepath";

    /// <summary>
    /// The folder to use: the override if given, else the environment variable, else the system's per-user data
    /// folder (<see cref="PerUser"/>). The folder is created.
    /// </summary>
    public static string Resolve(string? overridePath = null)
    {
        string? chosen = overridePath;
        if (string.IsNullOrWhiteSpace(chosen))
        {
            chosen = Environment.GetEnvironmentVariable(ENVIRONMENT_VARIABLE);
        }
        if (string.IsNullOrWhiteSpace(chosen))
        {
            chosen = PerUserHere();
        }
        string full = Path.GetFullPath(chosen);
        Directory.CreateDirectory(full);
        return full;
    }

    /// <summary>The per-user data folder of the system this runs on, for this user (not created).</summary>
    public static string PerUserHere() =>
        PerUser(CurrentSystem(), Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// The per-user data folder of <paramref name="system"/>: $XDG_DATA_HOME/stonepath or ~/.local/share/stonepath on
    /// Linux, %APPDATA%\Stonepath on Windows, ~/Library/Application Support/Stonepath on macOS. A variable that is
    /// empty or not an absolute path is ignored, as the XDG rules ask, so a stray relative value never scatters saves
    /// into whatever folder the game was started from.
    /// </summary>
    public static string PerUser(OSPlatform system, Func<string, string?> environment, string home)
    {
        if (system == OSPlatform.Windows)
        {
            string? appData = Rooted(environment("APPDATA"));
            return Path.Combine(appData ?? Path.Combine(home, "AppData", "Roaming"), APPLICATION_NAME);
        }
        if (system == OSPlatform.OSX)
        {
            return Path.Combine(home, "Library", "Application Support", APPLICATION_NAME);
        }
        string? xdg = Rooted(environment("XDG_DATA_HOME"));
        return Path.Combine(xdg ?? Path.Combine(home, ".local", "share"), FOLDER_NAME);
    }

    private static string? Rooted(string? path) => !string.IsNullOrWhiteSpace(path) && Path.IsPathRooted(path) ? path : null;

    private static OSPlatform CurrentSystem() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows
        : OperatingSystem.IsMacOS() ? OSPlatform.OSX
        : OSPlatform.Linux;
}
