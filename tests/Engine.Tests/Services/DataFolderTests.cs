namespace Kiln.Tests.Services;

public sealed class DataFolderTests : IDisposable
{
    private const string VARIABLE = "KILN_TEST_DATA_DIR";
    private const string FOLDER_NAME = "kiln-test";
    private readonly string dir = Directory.CreateTempSubdirectory("stonepath-folder-").FullName;
    private readonly string? variable = Environment.GetEnvironmentVariable(VARIABLE);
    private readonly string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(VARIABLE, variable);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void TheOptionBeatsTheVariableWhichBeatsThePerUserFolderAndEachIsMade()
    {
        string option = Path.Combine(dir, "option");
        string fromVariable = Path.Combine(dir, "variable");
        Environment.SetEnvironmentVariable(VARIABLE, fromVariable);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(dir, "xdg"));

        Assert.Equal(option, DataFolder.Resolve(option, VARIABLE, FOLDER_NAME));
        Assert.Equal(fromVariable, DataFolder.Resolve(null, VARIABLE, FOLDER_NAME));
        Environment.SetEnvironmentVariable(VARIABLE, null);
        Assert.Equal(Path.Combine(dir, "xdg", FOLDER_NAME), DataFolder.Resolve(null, VARIABLE, FOLDER_NAME));
        Assert.All(new[] { option, fromVariable, Path.Combine(dir, "xdg", FOLDER_NAME) }, d => Assert.True(Directory.Exists(d)));
    }
}
