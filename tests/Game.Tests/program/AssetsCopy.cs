namespace Tavrin.Tests.Program;

/// <summary>A copy of the game's Assets folder (the one beside these tests) that a test may spoil.</summary>
internal static class AssetsCopy
{
    /// <summary>Copies the Assets folder to "Assets" under <paramref name="folder"/> and returns the copy's path.</summary>
    public static string Make(string folder)
    {
        string from = Path.Combine(AppContext.BaseDirectory, "Assets");
        string to = Path.Combine(folder, "Assets");
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }
}
