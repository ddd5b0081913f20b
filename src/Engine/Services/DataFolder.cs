namespace Kiln;

/// <summary>Where the game keeps what it writes: the save, stored settings, logs, analytics.</summary>
public static class DataFolder
{
    public const string ENVIRONMENT_VARIABLE = "STONEPATH_DATA_DIR";
    public const string FOLDER_NAME = "stonepath";

    /// <summary>
    /// The folder to use: the override if given, else the environment variable, else the platform's per-user
    /// data folder (on Linux $XDG_DATA_HOME or ~/.local/share). The folder is created.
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
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
            if (string.IsNullOrEmpty(baseDir))
            {
                baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            }
            chosen = Path.Combine(baseDir, FOLDER_NAME);
        }
        string full = Path.GetFullPath(chosen);
        Directory.CreateDirectory(full);
        return full;
    }
}
