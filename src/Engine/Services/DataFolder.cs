using System.Runtime.InteropServices;

namespace Kiln.Services;

/// <summary>
/// Where a program keeps what it writes: the save, stored settings, logs, analytics. The program names its folder
/// (<see cref="DataFolderNames"/>); the engine knows no name of its own.
/// </summary>
public static class DataFolder
{
    /// <summary>
    /// The folder to use: the override if given, else the names' environment variable, else the system's per-user
    /// data folder (<see cref="PerUser"/>). The folder is created.
    /// </summary>
    public static string Resolve(string? overridePath, DataFolderNames names)
    {
        string? chosen = overridePath;
        if (string.IsNullOrWhiteSpace(chosen))
        {
            chosen = Environment.GetEnvironmentVariable(names.EnvironmentVariable);
        }
        if (string.IsNullOrWhiteSpace(chosen))
        {
            chosen = PerUserHere(names);
        }
        return Prepare(chosen);
    }

    /// <summary>The full path of <paramref name="path"/>, with the folder created.</summary>
    public static string Prepare(string path)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(full);
        return full;
    }

    /// <summary>The per-user data folder of the system this runs on, for this user (not created).</summary>
    public static string PerUserHere(DataFolderNames names) =>
        PerUser(CurrentSystem(), Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), names);

    /// <summary>
    /// The per-user data folder of <paramref name="system"/>: $XDG_DATA_HOME/name or ~/.local/share/name on Linux
    /// (the Unix name), %APPDATA%\Name on Windows and ~/Library/Application Support/Name on macOS (the application
    /// name). A variable that is empty or not an absolute path is ignored, as the XDG rules ask, so a stray relative
    /// value never scatters saves into whatever folder the game was started from.
    /// </summary>
    public static string PerUser(OSPlatform system, Func<string, string?> environment, string home, DataFolderNames names)
    {
        if (system == OSPlatform.Windows)
        {
            string? appData = Rooted(environment("APPDATA"));
            return Path.Combine(appData ?? Path.Combine(home, "AppData", "Roaming"), names.ApplicationName);
        }
        if (system == OSPlatform.OSX)
        {
            return Path.Combine(home, "Library", "Application Support", names.ApplicationName);
        }
        string? xdg = Rooted(environment("XDG_DATA_HOME"));
        return Path.Combine(xdg ?? Path.Combine(home, ".local", "share"), names.UnixName);
    }

    private static string? Rooted(string? path) => !string.IsNullOrWhiteSpace(path) && Path.IsPathRooted(path) ? path : null;

    private static OSPlatform CurrentSystem() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows
        : OperatingSystem.IsMacOS() ? OSPlatform.OSX
        : OSPlatform.Linux;
}
