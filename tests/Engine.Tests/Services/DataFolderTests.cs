namespace Kiln.Tests.Services;

public sealed class DataFolderTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("stonepath-folder-").FullName;
    private readonly string? variable = Environment.GetEnvironmentVariable(DataFolder.ENVIRONMENT_VARIABLE);
    private readonly string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public void Dispose()
    {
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
        Assert.Equal(Path.Combine(dir, "xdg", DataFolder.FOLDER_NAME), DataFolder.Resolve(null));
        Assert.All(new[] { option, fromVariable, Path.Combine(dir, "xdg", DataFolder.FOLDER_NAME) }, d => Assert.True(Directory.Exists(d)));
    }
}
