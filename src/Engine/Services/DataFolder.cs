namespace Kiln.Services;

/// <summary>
/// Where a program keeps what it writes: the save, stored settings, logs, analytics. The program names its folder
/// and the environment variable that moves it; the engine knows neither.
/// </summary>
public static class DataFolder
{
    /// <summary>
    /// The folder to use: the override if given, else the environment variable <paramref name="environmentVariable"/>,
    /// else <paramref name="folderName"/> in the platform's per-user data folder (on Linux $XDG_DATA_HOME or
    /// ~/.local/share). The folder is created.
    /// </summary>
    public static string Resolve(string? overridePath, string environmentVariable, string folderName)
    {
        string? chosen = overridePath;
        if (string.IsNullOrWhiteSpace(chosen))
        {
            chosen = Environment.GetEnvironmentVariable(environmentVariable);
        }
        if (string.IsNullOrWhiteSpace(chosen))
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
            if (string.IsNullOrEmpty(baseDir))
            {
                baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            }
            chosen = Path.Combine(baseDir, folderName);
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
}
