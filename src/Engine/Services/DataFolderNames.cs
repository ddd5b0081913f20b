namespace Kiln.Services;

/// <summary>
/// What a program calls its data folder: the environment variable that moves it, its name on Linux and other Unix
/// systems (lower case, as is the custom there) and on Windows and macOS (where folders carry the application's name).
/// </summary>
public sealed record DataFolderNames(string EnvironmentVariable, string UnixName, string ApplicationName);
