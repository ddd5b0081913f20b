/*
 * Holds the engine's source tree to the folder order written in the architecture document.
 * StatedOrder turns the document's block into ranks, SourceFiles reads the .cs files from disk,
 * and Violations compares the names found in a text with those ranks. The checks work on plain
 * text, so a name in a comment or a string counts like one in code. Offending files are gathered
 * into one list before asserting, so a single run reports them together. Both the document and the
 * sources are found from the repository root, which FindRoot looks for above the test binaries.
 */
using System.Text.RegularExpressions;

namespace Kiln.Tests;

/// <summary>
/// The engine's folders keep the order docs/ARCHITECTURE.md draws under "Layers": each folder is the namespace
/// Kiln.Folder, and its files name (in a using line, a qualified name or a comment's reference) only namespaces of
/// folders on lower lines. Nothing in the engine names the game or the window host.
/// </summary>
public sealed partial class FolderOrderTests
{
    /// <summary>
    /// Must stay above engine, because static fields initialise in textual order and engine is
    /// built from root.
    /// </summary>
    private static readonly string root = FindRoot();
    private static readonly string engine = Path.Combine(root, "src", "Engine");

    /// <summary>
    /// Compares both ways: a folder missing from the document fails, and so does a name in the
    /// document that has no source files. A .cs file lying directly in src/Engine counts as a
    /// folder with an empty name and fails here too.
    /// </summary>
    [Fact]
    public void EveryEngineFolderHasItsPlaceInTheOrder()
    {
        IReadOnlyDictionary<string, int> order = StatedOrder();
        string[] folders = SourceFiles().Select(f => f.Folder).Distinct().Order(StringComparer.Ordinal).ToArray();

        Assert.Equal(folders, order.Keys.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Uses the whole folder path, not just its first part: a file in Data/Codecs must declare
    /// Kiln.Data.Codecs.
    /// </summary>
    [Fact]
    public void EachFileDeclaresItsFoldersNamespace()
    {
        string[] wrong = SourceFiles()
            .Where(f => NamespaceOf(f.Text) != "Kiln." + f.SubFolder.Replace('/', '.'))
            .Select(f => $"{f.Path}: namespace {NamespaceOf(f.Text)}")
            .ToArray();

        Assert.True(wrong.Length == 0, "a file's namespace is its folder's:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void EachFolderNamesOnlyTheFoldersBelowIt()
    {
        IReadOnlyDictionary<string, int> order = StatedOrder();
        string[] found = SourceFiles().SelectMany(f => Violations(f.Folder, f.Text, order).Select(v => $"{f.Path}: {v}")).ToArray();

        Assert.True(found.Length == 0, "the engine's folders name only folders below them:\n" + string.Join("\n", found));
    }

    /// <summary>
    /// Tries Violations on small texts, but with the ranks of the real document, so reordering the
    /// layers there can change what these rows should expect. A null expectation means no
    /// violation.
    /// </summary>
    [Theory]
    [InlineData("Core", "using Kiln.Physics;", "Kiln.Physics (Physics is not below Core)")]
    [InlineData("Core", "/// <see cref=\"Kiln.Drawing.Camera\"/>", "Kiln.Drawing (Drawing is not below Core)")]
    [InlineData("Physics", "using Kiln.UI;", "Kiln.UI (UI is not below Physics)")]
    [InlineData("Data", "var x = Kiln.Physics.LayerTable.ALL;", "Kiln.Physics (Physics is not below Data)")]
    [InlineData("Drawing", "using Kiln.Desktop;", "Kiln.Desktop (not an engine folder)")]
    [InlineData("Physics", "using Kiln.Core;\nusing Kiln.Data;\nusing Kiln.Drawing;", null)]
    [InlineData("Data", "using Kiln.Data.Codecs;", null)]
    [InlineData("Core", "namespace Kiln.Core;\nusing static Kiln.Mathematics.Rotations;", null)]
    public void TheCheckFindsANameOfAFolderThatIsNotBelow(string folder, string text, string? expected)
    {
        string[] violations = Violations(folder, text, StatedOrder()).ToArray();

        Assert.Equal(expected is null ? [] : [expected], violations);
    }

    /// <summary>
    /// Looks in three places because each sees something different. The built assembly lists only
    /// references its code uses, so the project file is searched for an unused ProjectReference,
    /// and the source text for names that stand only in comments or strings.
    /// </summary>
    [Fact]
    public void TheEngineNamesNothingOfTheGame()
    {
        // An allow list: anything outside System*, netstandard and the one named physics library
        // fails, so a new dependency of the engine has to be added here.
        string[] references = typeof(Runtime).Assembly.GetReferencedAssemblies().Select(a => a.Name!)
            .Where(n => !n.StartsWith("System", StringComparison.Ordinal) && n != "netstandard" && n != "Jitter2")
            .ToArray();
        string[] mentions = SourceFiles()
            .Where(f => GameName().IsMatch(f.Text))
            .Select(f => $"{f.Path}: {GameName().Match(f.Text).Value}")
            .ToArray();

        Assert.Empty(references);
        Assert.DoesNotContain("ProjectReference", File.ReadAllText(Path.Combine(engine, "Engine.csproj")), StringComparison.Ordinal);
        Assert.True(mentions.Length == 0, "the engine names the game:\n" + string.Join("\n", mentions));
    }

    /// <summary>What <paramref name="text"/>, a file of <paramref name="folder"/>, names that is not below it.</summary>
    private static IEnumerable<string> Violations(string folder, string text, IReadOnlyDictionary<string, int> order)
    {
        // Throws KeyNotFoundException for a folder the document doesn't list. As this is an
        // iterator, that happens when the result is enumerated, not at the call.
        int rank = order[folder];
        foreach (string named in EngineName().Matches(text).Select(m => m.Groups[1].Value).Distinct())
        {
            // Only the first part after Kiln is captured, so Kiln.Data.Codecs counts as Data and a
            // folder may name its own subfolders. The file's own namespace line passes here as
            // well.
            if (named == folder)
            {
                continue;
            }
            // A type standing directly in the Kiln namespace also ends up here, since its name is
            // no folder.
            if (!order.TryGetValue(named, out int other))
            {
                yield return $"Kiln.{named} (not an engine folder)";
            }
            else if (other >= rank)
            {
                yield return $"Kiln.{named} ({named} is not below {folder})";
            }
        }
    }

    /// <summary>
    /// The folders by rank, read from the first fenced block under "## Layers" in docs/ARCHITECTURE.md: one line per
    /// rank, the top first, folders of one rank separated by commas.
    /// </summary>
    private static IReadOnlyDictionary<string, int> StatedOrder()
    {
        string doc = File.ReadAllText(Path.Combine(root, "docs", "ARCHITECTURE.md"));
        Match block = LayersBlock().Match(doc);
        Assert.True(block.Success, "docs/ARCHITECTURE.md has no fenced block under its \"## Layers\" heading");
        string[] lines = block.Groups[1].Value.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var order = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < lines.Length; i++)
        {
            foreach (string name in lines[i].Split(',', StringSplitOptions.TrimEntries))
            {
                // Ranks count up from the bottom: with three lines the top one gets 3 and the last
                // gets 1, so "below" means a smaller number. Empty entries are kept here, so a
                // stray trailing comma adds an empty name, which the folder comparison then
                // reports.
                Assert.True(order.TryAdd(name, lines.Length - i), $"{name} stands twice in the stated order");
            }
        }
        return order;
    }

    /// <summary>
    /// Walks the disk lazily and afresh on each call. Folder is the first path part, which carries
    /// the rank, while SubFolder is the whole directory path, which gives the namespace.
    /// </summary>
    private static IEnumerable<(string Path, string Folder, string SubFolder, string Text)> SourceFiles()
    {
        foreach (string path in Directory.EnumerateFiles(engine, "*.cs", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(engine, path).Replace('\\', '/');
            // Build output holds generated .cs files that don't follow the folder rule. Slashes
            // are normalised first so the prefixes match on Windows too.
            if (relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal))
            {
                continue;
            }
            string sub = Path.GetDirectoryName(relative)!.Replace('\\', '/');
            yield return ($"src/Engine/{relative}", sub.Split('/')[0], sub, File.ReadAllText(path));
        }
    }

    /// <summary>
    /// Gives an empty string when nothing matches, so a file with a block-scoped namespace, or
    /// none, fails the namespace test instead of being passed over.
    /// </summary>
    private static string NamespaceOf(string text) => FileNamespace().Match(text).Groups[1].Value;

    /// <summary>
    /// Climbs from the test binaries' directory to the first one holding the solution file. It runs
    /// in a static initialiser, so if it throws, every test of the class fails.
    /// </summary>
    private static string FindRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Stonepath.slnx")))
            {
                return d.FullName;
            }
        }
        throw new InvalidOperationException("Stonepath.slnx not found above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex(@"\bKiln\.([A-Za-z_]\w*)")]
    private static partial Regex EngineName();

    [GeneratedRegex(@"^namespace ([\w.]+);", RegexOptions.Multiline)]
    private static partial Regex FileNamespace();

    /// <summary>
    /// Takes the first fenced block after the heading, however much prose lies between. The lazy
    /// groups stop at the first closing fence, and the opening fence may carry a language word.
    /// </summary>
    [GeneratedRegex(@"^## Layers\s*$.*?^```\w*\n(.*?)^```", RegexOptions.Multiline | RegexOptions.Singleline)]
    private static partial Regex LayersBlock();

    /// <summary>
    /// Has no word boundaries and ignores case, so a listed name inside a longer identifier counts
    /// as a mention.
    /// </summary>
    [GeneratedRegex(@"Stonepath|Tavrin|MonoGame|Microsoft\.Xna", RegexOptions.IgnoreCase)]
    private static partial Regex GameName();
}
