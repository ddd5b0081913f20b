using System.Reflection;
using System.Runtime.InteropServices;

namespace Stonepath.App;

/// <summary>The release's version as the project file gives it, in the forms the program shows it.</summary>
public static class ProgramVersion
{
    /// <summary>The version number alone, such as "0.1.0".</summary>
    public static string Number { get; } =
        typeof(ProgramVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(ProgramVersion).Assembly.GetName().Version?.ToString(3)
        ?? "unknown";

    /// <summary>The window's title.</summary>
    public static string Title => $"Stonepath {Number}";

    /// <summary>What --version prints.</summary>
    public static string Line => $"stonepath {Number}";

    /// <summary>The log's first line: the version and what it runs on, for a bug report.</summary>
    public static string LogLine => $"Stonepath {Number} ({RuntimeInformation.RuntimeIdentifier}, {RuntimeInformation.FrameworkDescription})";
}
