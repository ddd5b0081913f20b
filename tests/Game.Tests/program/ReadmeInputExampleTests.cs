/*
 * Cuts the input example out of the repository's README and hands it to the program's own parser,
 * so a change to the one that no longer suits the other fails here.
 */
using Kiln;

namespace Tavrin.Tests.Program;

/// <summary>The README's example of an input file is a file the program reads as printed.</summary>
public class ReadmeInputExampleTests
{
    [Fact]
    public void TheReadmesInputExampleParsesAsPrinted()
    {
        // The test runs from its build output folder, so it climbs parent by parent until the
        // folder holding the solution file is reached.
        DirectoryInfo root = new(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "Stonepath.slnx")))
        {
            root = root.Parent ?? throw new InvalidOperationException("Stonepath.slnx not found above " + AppContext.BaseDirectory);
        }
        string readme = File.ReadAllText(Path.Combine(root.FullName, "README.md"));
        int start = readme.IndexOf("# frame action arguments", StringComparison.Ordinal);
        Assert.True(start >= 0, "the README has no input example");
        int end = readme.IndexOf("```", start, StringComparison.Ordinal);
        // Trimming drops the README's indentation and any carriage return left by the split on
        // '\n'.
        string example = string.Join('\n', readme[start..end].Split('\n').Select(l => l.Trim()));
        var input = new ScriptedInput();
        InputScript.Parse(example, "README.md", input, () => new Int2(1280, 720));
        // Adding or removing an action in the README's example changes this count.
        Assert.Equal(9, input.PendingActions);
    }
}
