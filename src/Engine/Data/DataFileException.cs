namespace Kiln;

/// <summary>
/// A scene, template, asset or scene list file that cannot be read or written: says which file, where in its
/// JSON ("$.objects[0].components[1].fields.speed") and what was expected there.
/// </summary>
public sealed class DataFileException : Exception
{
    public DataFileException(string filePath, string jsonPath, string problem, Exception? inner = null)
        : base($"{filePath}: {jsonPath}: {problem}", inner)
    {
        FilePath = filePath;
        JsonPath = jsonPath;
        Problem = problem;
    }

    /// <summary>The file, as a full path.</summary>
    public string FilePath { get; }

    /// <summary>Where in the file, "$" for the whole document.</summary>
    public string JsonPath { get; }

    /// <summary>What was wrong, and what was expected instead.</summary>
    public string Problem { get; }

    /// <summary>The place and the problem without the file, for a message that names the file itself.</summary>
    public string PlaceAndProblem => JsonPath == "$" ? Problem : $"{JsonPath}: {Problem}";
}
