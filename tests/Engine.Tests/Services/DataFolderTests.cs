/*
 * Checks how the data folder is chosen: an explicit option first, then an environment variable,
 * then a per-user folder that depends on the system. The first test changes real environment
 * variables and goes through Resolve, which also creates the folder. The table-driven test calls
 * PerUser with a fake variable lookup and home path, so the rules of three systems can be checked
 * on one machine.
 */
using System.Runtime.InteropServices;

namespace Kiln.Tests.Services;

public sealed class DataFolderTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("stonepath-folder-").FullName;
    /// <summary>
    /// Environment variables belong to the whole process, so the values found before the test are
    /// saved here and put back in Dispose.
    /// </summary>
    private readonly string? variable = Environment.GetEnvironmentVariable(DataFolder.ENVIRONMENT_VARIABLE);
    private readonly string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public void Dispose()
    {
        // Restored before the folder is deleted, so a failing delete can't leave the changed
        // variables behind for other tests.
        Environment.SetEnvironmentVariable(DataFolder.ENVIRONMENT_VARIABLE, variable);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void TheOptionBeatsTheVariableWhichBeatsThePerUserFolderAndEachIsMade()
    {
        string option = Path.Combine(dir, "option");
        string fromVariable = Path.Combine(dir, "variable");
        Environment.SetEnvironmentVariable(DataFolder.ENVIRONMENT_VARIABLE, fromVariable);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(dir, "xdg"));

        Assert.Equal(option, DataFolder.Resolve(option));
        Assert.Equal(fromVariable, DataFolder.Resolve(null));
        Environment.SetEnvironmentVariable(DataFolder.ENVIRONMENT_VARIABLE, null);
        // The option and the variable are used as they are, but the per-user location gets
        // FOLDER_NAME appended.
        Assert.Equal(Path.Combine(dir, "xdg", DataFolder.FOLDER_NAME), DataFolder.Resolve(null));
        Assert.All(new[] { option, fromVariable, Path.Combine(dir, "xdg", DataFolder.FOLDER_NAME) }, d => Assert.True(Directory.Exists(d)));
    }

    /// <summary>
    /// A variable counts only on its own system and only when it holds an absolute path: null,
    /// blank or relative values such as "relative/share" fall back to the default under the home.
    /// </summary>
    public static TheoryData<string, string?, string?, string> PerUserCases() => new()
    {
        // system, XDG_DATA_HOME, APPDATA, expected folder under the home /home/ann
        { "linux", null, null, "/home/ann/.local/share/stonepath" },
        { "linux", "/data/ann", null, "/data/ann/stonepath" },
        { "linux", "relative/share", null, "/home/ann/.local/share/stonepath" },
        { "linux", "  ", "/ignored", "/home/ann/.local/share/stonepath" },
        { "windows", "/ignored", "/users/ann/AppData/Roaming", "/users/ann/AppData/Roaming/Stonepath" },
        { "windows", null, null, "/home/ann/AppData/Roaming/Stonepath" },
        { "windows", null, "roaming", "/home/ann/AppData/Roaming/Stonepath" },
        { "macos", "/ignored", "/ignored", "/home/ann/Library/Application Support/Stonepath" },
    };

    [Theory]
    [MemberData(nameof(PerUserCases))]
    public void EachSystemKeepsThePlayersDataInItsOwnPerUserFolder(string system, string? xdg, string? appData, string expected)
    {
        OSPlatform platform = system switch
        {
            "windows" => OSPlatform.Windows,
            "macos" => OSPlatform.OSX,
            _ => OSPlatform.Linux,
        };
        var variables = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["APPDATA"] = appData };
        string folder = DataFolder.PerUser(platform, name => variables.GetValueOrDefault(name), "/home/ann");
        // Both sides are brought to the host's separator, because the expected paths are written
        // with slashes while the result may mix both kinds.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), folder.Replace('/', Path.DirectorySeparatorChar));
    }
}
