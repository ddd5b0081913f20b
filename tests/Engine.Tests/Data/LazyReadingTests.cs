/*
 * Compares work put off until needed with the same work done at once. The registry test lists one
 * registry completely and queries a second one name by name, then expects equal answers. The link
 * test loads an asset whose list points at a sound and a broken template, and expects the broken
 * one to fail when its `Template` is read. The last two theories give `StrictJson` faulty and
 * sound text directly, without a file on disk.
 */
using Kiln.Tests.Data.Fixtures;

namespace Kiln.Tests.Data;

/// <summary>A list of linked templates, as the game's level list is.</summary>
public sealed class LinkedTemplates : Asset
{
    /// <summary>
    /// Elements may be null: a `null` written in the file keeps its position in the array.
    /// </summary>
    public TemplateLink?[] links = [];
}

/// <summary>
/// What start-up leaves until it is needed must come out as though it had been done at once: the registry's names,
/// a linked template's checks and faults, and the strict reader's verdicts.
/// </summary>
public class LazyReadingTests : DataTest
{
    /// <summary>
    /// Builds a new registry per call, so names already looked up in one cannot help another.
    /// </summary>
    private static TypeRegistry Scanned() => new TypeRegistry().AddAssembly(typeof(Probe).Assembly).AddAssembly(typeof(Component).Assembly);

    [Fact]
    public void TypesFoundOneByOneGoByTheNamesAWholeListingGives()
    {
        TypeRegistry whole = Scanned();
        var names = whole.Types.Select(t => whole.NameOf(t)!).Order(StringComparer.Ordinal).ToList();
        // Two types share the class name `Linker`: one goes by the short name, while the fixture
        // goes by its full name.
        Assert.Contains("Linker", names);
        Assert.Contains("Kiln.Tests.Data.Fixtures.Linker", names);

        // Short names first, backwards, so that a later type of a shared class name is asked for before the first.
        TypeRegistry lazy = Scanned();
        foreach (string name in names.Where(n => !n.Contains('.')).Reverse())
        {
            Assert.Same(whole.Find(name), lazy.Find(name));
        }
        // `Preset` is a plain record, neither a component nor an asset, so the scan must not offer
        // it.
        Assert.Null(lazy.Find("Preset"));
        // Listing after the single lookups must not rename what they already found.
        Assert.Equal(names, lazy.Types.Select(t => lazy.NameOf(t)!).Order(StringComparer.Ordinal));
        Assert.All(whole.Types, t => Assert.Equal(whole.NameOf(t), lazy.NameOf(t)));

        // A full name is known only once everything is listed.
        Assert.Same(typeof(Linker), Scanned().Find("Kiln.Tests.Data.Fixtures.Linker"));
    }

    [Fact]
    public void ALinkedTemplateIsReadWhenFirstUsedAndItsFaultsNameItsFile()
    {
        PutTemplate("Levels/Good.json", """{"type": "Probe"}""");
        Put("Levels/Broken.json", """{"formatVersion": 1, "kind": "template", "root": {"name": "B",}}""");
        var loader = new DataLoader(TypeRegistry.WithEngineTypes().Add<Probe>().Add<LinkedTemplates>(), AssetsFolder);
        // Rewrites the same `List.json` each time, so the cache is cleared before a load that must
        // see new text.
        string List(string entries) => Put("List.json", $$$"""{"formatVersion": 1, "kind": "asset", "type": "LinkedTemplates", "fields": {"links": [{{{entries}}}]}}""");

        // A missing file is still found where the list names it, when the list is read.
        loader.ClearCache();
        var missing = Assert.Throws<DataFileException>(() => loader.LoadAsset(List("""{"template": "Levels/Good.json"}, {"template": "Levels/Gone.json"}""")));
        Assert.Equal(("$.fields.links[1].template", true), (missing.JsonPath, missing.Problem.Contains("does not exist", StringComparison.Ordinal)));

        loader.ClearCache();
        var list = (LinkedTemplates)loader.LoadAsset(List("""{"template": "Levels/Good.json"}, {"template": "Levels/Broken.json"}, null"""));
        // The list loads although `Broken.json` is malformed, and the paths are readable without
        // parsing it. The range leaves out the null third entry.
        Assert.Equal(["Levels/Good.json", "Levels/Broken.json"], list.links[..2].Select(l => l!.Path));
        Assert.Null(list.links[2]);
        // The link and a direct load must yield the same instance, not two readings of one file.
        Assert.Same(loader.LoadTemplate("Levels/Good.json"), list.links[0]!.Template);
        var broken = Assert.Throws<DataFileException>(() => list.links[1]!.Template);
        Assert.Equal((Full("Levels/Broken.json"), "$.root.name"), (broken.FilePath, broken.JsonPath));
        Assert.Contains("malformed JSON", broken.Problem);

        var wrongKey = Assert.Throws<DataFileException>(() => loader.ParseAsset("""{"formatVersion": 1, "kind": "asset", "type": "LinkedTemplates", "fields": {"links": [{"path": "Levels/Good.json"}]}}"""));
        Assert.Equal("$.fields.links[0]", wrongKey.JsonPath);
        Assert.Contains("{\"template\": path}", wrongKey.Problem);
    }

    [Theory]
    [InlineData("""{"a": 1, "\u0061": 2}""", "$.a", "the key 'a' appears twice")]
    [InlineData("""{"k0": 0, "k1": 1, "k2": 2, "k3": 3, "k4": 4, "k5": 5, "k6": 6, "k7": 7, "k8": 8, "k9": 9, "k10": 10, "k11": 11, "k12": 12, "k13": 13, "k14": 14, "k15": 15, "k16": 16, "k3": 17}""", "$.k3", "the key 'k3' appears twice")]
    [InlineData("""{"list": [{"x": 1}, {"x": 2, "y": [true, {"x": 3, "x": 4}]}]}""", "$.list[1].y[1].x", "the key 'x' appears twice")]
    [InlineData("""{"a": "\ud800"}""", "$.a", "not valid text")]
    [InlineData("""{"a": [1, 2,]}""", "$.a[1]", "malformed JSON")]
    public void OneReadingPassKeepsTheCheckingWalksVerdicts(string json, string place, string problem)
    {
        // `T.json` merely labels the errors, and the limit of 1 << 20 is 1048576 bytes, far above
        // these texts.
        var e = Assert.Throws<DataFileException>(() => StrictJson.ParseText(json, "T.json", 1 << 20));
        Assert.Equal(("T.json", place), (e.FilePath, e.JsonPath));
        Assert.Contains(problem, e.Problem);
    }

    /// <summary>
    /// These mirror the refused rows: an escaped key that repeats nothing, an `a` reused in a
    /// nested object, and 17 keys without a duplicate.
    /// </summary>
    [Theory]
    [InlineData("""{"a": 1, "\u0062": 2, "c": "line\nbreak", "d": ["é", {"a": 1}]}""")]
    [InlineData("""{"k0": 0, "k1": 1, "k2": 2, "k3": 3, "k4": 4, "k5": 5, "k6": 6, "k7": 7, "k8": 8, "k9": 9, "k10": 10, "k11": 11, "k12": 12, "k13": 13, "k14": 14, "k15": 15, "k16": 16}""")]
    public void SoundTextIsReadWhateverItsEscapes(string json)
    {
        using var doc = StrictJson.ParseText(json, "T.json", 1 << 20);
        Assert.Equal(System.Text.Json.JsonValueKind.Object, doc.RootElement.ValueKind);
    }
}
