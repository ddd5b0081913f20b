/*
 * Drives the data loader with small JSON files and checks what they become in memory: component
 * fields, object trees, layers, meshes, assets and resources. A test writes its files first
 * through the helpers inherited from `DataTest`, then calls the loader, because what gets loaded
 * is read from disk. Roughly half the tests feed in bad input and expect a `DataFileException`
 * whose `FilePath`, `JsonPath` and `Problem` lead the reader to the exact spot. The rest fix the
 * rules on defaults, on which types may be created, and on when a loaded thing is shared or fresh.
 */
using System.Numerics;
using Kiln.Tests.Data.Fixtures;

namespace Kiln.Tests.Data;

public class LoaderTests : DataTest
{
    [Fact]
    public void EveryKindOfValueLoadsIntoItsField()
    {
        // The probe's `table` field names this file, so it has to exist before the probe loads.
        // Its `first` of 4 is how the assertions recognise it.
        Put("Data/Table.json", """{"formatVersion": 1, "kind": "asset", "type": "LevelTable", "fields": {"first": 4}}""");
        Probe p = LoadOne<Probe>("""
            "flag": true, "count": -7, "big": 9007199254740993, "small": 255, "huge": 18446744073709551615,
            "speed": 0.1, "precise": 0.1, "label": "héllo \"quoted\"", "nothing": null,
            "shape": "Capsule", "sides": "Left, Top", "offset": [1, 2], "direction": [0, -1, 0.5], "weights": [1, 2, 3, 4],
            "turn": {"euler": [0, 90, 0]}, "colour": "#FF000080", "cell": [3, -2],
            "numbers": [1, 2, 3], "names": ["a", "b"], "presets": [{"name": "p1"}, {"zoom": 5, "steps": [1]}],
            "preset": {"name": "close"}, "span": {"from": 1, "to": 2}, "maybe": 12, "table": {"asset": "Data/Table.json"},
            "secret": 42
            """, "Probe");
        Assert.True(p.flag);
        Assert.Equal(-7, p.count);
        // This is 2^53 + 1, which a double cannot hold. Reading the number through a double would
        // give 9007199254740992 and fail here.
        Assert.Equal(9007199254740993L, p.big);
        Assert.Equal(255, p.small);
        // The largest ulong is about twice `long.MaxValue`, so a reader that went through a signed
        // long would overflow.
        Assert.Equal(ulong.MaxValue, p.huge);
        // The same text 0.1 fills a float and a double. Each must be parsed at its own precision:
        // a float widened to double would give about 0.10000000149 and fail the next check.
        Assert.Equal(0.1f, p.speed);
        Assert.Equal(0.1, p.precise);
        Assert.Equal("héllo \"quoted\"", p.label);
        Assert.Null(p.nothing);
        Assert.Equal(Shape.Capsule, p.shape);
        Assert.Equal(Sides.Left | Sides.Top, p.sides);
        Assert.Equal(new Vector2(1, 2), p.offset);
        Assert.Equal(new Vector3(0, -1, 0.5f), p.direction);
        Assert.Equal(new Vector4(1, 2, 3, 4), p.weights);
        // Degrees in a file mean what setting Euler angles in code means, normalised quaternion and all.
        Assert.Equal(Quaternion.Normalize(Euler.ToRotation(0, 90, 0)), p.turn);
        // The last hex pair is alpha: 80 is 128 in decimal, so alpha is 128 / 255, not exactly one
        // half.
        Assert.Equal(new Rgba(1, 0, 0, 128 / 255f), p.colour);
        Assert.Equal(new Int2(3, -2), p.cell);
        Assert.Equal(new[] { 1, 2, 3 }, p.numbers);
        Assert.Equal(new[] { "a", "b" }, p.names);
        Assert.Equal("p1", p.presets[0].name);
        // The first preset in the list gives only a name, so `zoom` keeps the record type's own
        // default of 1. The second sets 5.
        Assert.Equal(1f, p.presets[0].zoom);
        Assert.Equal(5f, p.presets[1].zoom);
        Assert.Equal(new[] { 1 }, p.presets[1].steps);
        Assert.Equal(new Span { from = 1, to = 2 }, p.span);
        Assert.Equal(12, p.maybe);
        Assert.Equal(4, p.table!.first);
        Assert.Equal("Data/Table.json", p.table.sourcePath);
        Assert.Equal(42, p.Secret);
    }

    /// <summary>
    /// Loads a probe with just two keys and compares the rest with a probe made by `new`. Using a
    /// fresh instance instead of literals keeps the test right when a default in the code changes.
    /// </summary>
    [Fact]
    public void FieldsAFileLeavesOutKeepTheCodeDefaultsEvenInsideRecords()
    {
        Probe p = LoadOne<Probe>("""
            "label": "set", "preset": {"name": "close"}
            """, "Probe");
        var fresh = new Probe();
        Assert.Equal("set", p.label);
        Assert.Equal(fresh.count, p.count);
        Assert.Equal(fresh.speed, p.speed);
        Assert.Equal(fresh.direction, p.direction);
        Assert.Equal(fresh.colour, p.colour);
        Assert.Equal("close", p.preset.name);
        // The record's own default from the component's initialiser, not the record type's.
        Assert.Equal(2f, p.preset.zoom);
    }

    /// <summary>
    /// Reads one template that sets the root's object properties, then checks the properties, the
    /// two components and the child tree. `Counter` gives no `enabled` key and must come out
    /// enabled, while `Probe` is switched off explicitly.
    /// </summary>
    [Fact]
    public void ObjectsKeepNameTagLayerActiveFlagPlacementOrderAndEnabledFlags()
    {
        string path = Put("T.json", """
            {"formatVersion": 1, "kind": "template", "root": {
              "name": "Root", "tag": "Final", "layer": 9, "active": false,
              "transform": {"position": [1, 2, 3], "euler": [0, 0, 90], "scale": [2, 2, 2]},
              "components": [{"type": "Probe", "enabled": false}, {"type": "Counter"}],
              "children": [
                {"name": "A", "transform": {"rotation": [0, 0.70710677, 0, 0.70710677]}},
                {"name": "B", "children": [{"name": "B1"}]}
              ]}}
            """);
        SceneObject root = Loader.ReadTemplate(path);
        Assert.Equal(("Root", "Final", 9, false), (root.Name, root.Tag, root.Layer, root.IsActive));
        Assert.True(root.IsTemplate);
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        Assert.Equal(Quaternion.Normalize(Euler.ToRotation(0, 0, 90)), root.Transform.LocalRotation);
        Assert.Equal(new Vector3(2, 2, 2), root.Transform.LocalScale);
        Assert.False(root.Get<Probe>()!.Enabled);
        Assert.True(root.Get<Counter>()!.Enabled);
        // Child order is data: code that uses `Child(0)` depends on it, so the sequence is
        // compared and not just the set of names.
        Assert.Equal(new[] { "A", "B" }, root.Transform.Children.Select(c => c.Owner.Name));
        Assert.Equal("B1", root.Transform.FindChild("B/B1")!.Owner.Name);
        // A rotation may be given as four raw quaternion numbers instead of Euler degrees. The
        // four come back in x, y, z, w order and are compared exactly.
        Assert.Equal(new Quaternion(0, 0.70710677f, 0, 0.70710677f), root.Transform.Child(0).LocalRotation);
    }

    [Fact]
    public void LayersAreReadByTheNamesOfTheLayersFileAndWrittenBackByThem()
    {
        // A layer's number is its place in this array, counted from zero, so `Water` is 2. The
        // empty entry still takes up number 1.
        Put("layers.json", """{"layers": ["Default", "", "Water"]}""");
        string path = Put("T.json", """
            {"formatVersion": 1, "kind": "template", "root": {"name": "Pond", "layer": "Water",
              "children": [{"name": "Stone", "layer": 5}]}}
            """);
        SceneObject root = Loader.ReadTemplate(path);
        Assert.Equal((2, 5), (root.Layer, root.Transform.Child(0).Owner.Layer));
        // This writer is given the assets folder and so can turn 2 back into `Water`. Layer 5 lies
        // past the three entries and has no name to use.
        var writer = new DataWriter(Registry, AssetsFolder);
        string text = writer.TemplateText(root);
        // A layer the file does not name keeps its number.
        Assert.Contains("\"layer\": \"Water\"", text);
        Assert.Contains("\"layer\": 5", text);
        // Without a folder the writer has no layer names, so the same tree is written with the
        // plain number 2.
        Assert.Contains("\"layer\": 2", new DataWriter(Registry).TemplateText(root));
    }

    /// <summary>
    /// Each row completes a mesh of three vertices with one fault. Four indices do not divide into
    /// triangles, index 99 lies outside 0 to 2, and normals or colours must number three, one per
    /// vertex.
    /// </summary>
    [Theory]
    [InlineData("\"triangles\": [0, 1, 2, 0]", "three indices per triangle")]
    [InlineData("\"triangles\": [0, 1, 99]", "the triangle index 99 is outside the 3 vertices")]
    [InlineData("\"triangles\": [0, 1, 2], \"normals\": [[0, 0, 1]]", "\"normals\" has 1 entries for 3 vertices")]
    [InlineData("\"triangles\": [0, 1, 2], \"colours\": [\"#ff0000\", \"#00ff00\"]", "\"colours\" has 2 entries for 3 vertices")]
    public void AMeshFileIsCheckedAsAMeshBuiltInCodeIs(string fields, string problem)
    {
        string path = Put("Meshes/Bad.json", "{\"formatVersion\": 1, \"kind\": \"asset\", \"type\": \"Mesh\", \"fields\": "
            + "{\"vertices\": [[0, 0, 0], [0, 1, 0], [1, 0, 0]], " + fields + "}}");
        var e = Assert.Throws<DataFileException>(() => Loader.LoadAsset(path));
        // The path stops at the whole `fields` object, not at the faulty array, since these rules
        // compare several arrays with each other.
        Assert.Equal((Full(path), "$.fields"), (e.FilePath, e.JsonPath));
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void AMeshFileWithoutNormalsGetsTheOnesItsTrianglesImply()
    {
        string path = Put("Meshes/Flat.json", """
            {"formatVersion": 1, "kind": "asset", "type": "Mesh", "fields": {
              "vertices": [[0, 0, 0], [0, 1, 0], [1, 0, 0]], "triangles": [0, 1, 2]}}
            """);
        Mesh mesh = Loader.LoadAsset<Mesh>(path);
        // The winding decides the sign. The edges from the first vertex are (0, 1, 0) and (1, 0,
        // 0), and their cross product is (0, 0, -1). Swapping two indices would turn the normals
        // to +Z.
        Assert.All(mesh.Normals, n => Assert.Equal(new Vector3(0f, 0f, -1f), n));
    }

    // Each of these misspellings would leave a value at its default if the loader skipped names it does not know.
    [Theory]
    [InlineData("""{"name": "R", "components": [{"type": "Probe", "fields": {"speeed": 4}}]}""", "$.root.components[0].fields.speeed", "no editable field 'speeed'")]
    [InlineData("""{"name": "R", "components": [{"type": "Probe", "fields": {"Speed": 4}}]}""", "$.root.components[0].fields.Speed", "no editable field 'Speed'")]
    [InlineData("""{"name": "R", "components": [{"type": "Probe", "fields": {"preset": {"zom": 4}}}]}""", "$.root.components[0].fields.preset.zom", "Preset has no editable field 'zom'")]
    [InlineData("""{"name": "R", "components": [{"type": "Probe", "fields": {"runtimeCounter": 4}}]}""", "$.root.components[0].fields.runtimeCounter", "no editable field")]
    [InlineData("""{"name": "R", "components": [{"type": "Probe", "enable": false}]}""", "$.root.components[0].enable", "unknown key 'enable'")]
    [InlineData("""{"name": "R", "components": [{"type": "Probe", "field": {"speed": 4}}]}""", "$.root.components[0].field", "unknown key 'field'")]
    [InlineData("""{"name": "R", "activ": false}""", "$.root.activ", "unknown key 'activ'")]
    [InlineData("""{"name": "R", "transform": {"postion": [1, 2, 3]}}""", "$.root.transform.postion", "unknown key 'postion'")]
    [InlineData("""{"name": "R", "child": []}""", "$.root.child", "unknown key 'child'")]
    [InlineData("""{"name": "R", "components": [{"type": "Probe", "fields": {"shape": "sphere"}}]}""", "$.root.components[0].fields.shape", "Box, Sphere, Capsule")]
    [InlineData("""{"name": "R", "components": [{"type": "Probe", "fields": {"sides": "Left, Bottom"}}]}""", "$.root.components[0].fields.sides", "Left, Bottom")]
    public void AMisspeltNameFailsAtItsPlace(string root, string jsonPath, string problem)
    {
        // The row supplies only the root object, and the template wrapper is added here, so each
        // expected path starts at `$.root`. Names are matched with their case: `Speed` and
        // `sphere` are refused although `speed` and `Sphere` exist.
        string path = Put("T.json", """{"formatVersion": 1, "kind": "template", "root": """ + root + "}");
        var e = Assert.Throws<DataFileException>(() => Loader.ReadTemplate(path));
        Assert.Equal(Full(path), e.FilePath);
        Assert.Equal(jsonPath, e.JsonPath);
        Assert.Contains(problem, e.Problem);
        // The message itself starts with file and path, so a log line that prints nothing but the
        // message still leads to the place.
        Assert.StartsWith($"{Full(path)}: {jsonPath}: ", e.Message);
    }

    /// <summary>
    /// Tries the short, full and assembly-qualified names of a class that `Registry` does not hold,
    /// and a framework type. A loader that fell back on looking types up by reflection would accept
    /// some of these.
    /// </summary>
    [Fact]
    public void ATypeOutsideTheRegistryIsNeverCreated()
    {
        // The counter is static and outlives a single test, so the check is that it has not moved,
        // not that it is zero.
        int before = Unlisted.made;
        foreach (string name in new[] { "Unlisted", typeof(Unlisted).FullName!, typeof(Unlisted).AssemblyQualifiedName!, "System.IO.FileInfo" })
        {
            // With three dollar signs, only the triple braces are filled in, and the single braces
            // remain plain JSON.
            string path = PutTemplate("T.json", $$$"""{"type": "{{{name}}}"}""");
            var e = Assert.Throws<DataFileException>(() => Loader.ReadTemplate(path));
            Assert.Equal("$.root.components[0].type", e.JsonPath);
            Assert.Contains($"unknown component type '{name}'", e.Problem);
        }
        Assert.Equal(before, Unlisted.made);
    }

    /// <summary>
    /// `LevelTable` and `Probe` can both be loaded by name elsewhere in this class, so being
    /// registered is not enough: the type must also be of the kind the place in the file calls for.
    /// </summary>
    [Fact]
    public void AnAssetTypeCannotStandInForAComponentNorTheOtherWayRound()
    {
        string path = PutTemplate("T.json", """{"type": "LevelTable"}""");
        Assert.Contains("unknown component type 'LevelTable'", Assert.Throws<DataFileException>(() => Loader.ReadTemplate(path)).Problem);
        Put("A.json", """{"formatVersion": 1, "kind": "asset", "type": "Probe"}""");
        Assert.Contains("unknown asset type 'Probe'", Assert.Throws<DataFileException>(() => Loader.LoadAsset("A.json")).Problem);
    }

    [Fact]
    public void TheRegistryTakesOnlyConcreteComponentAndAssetTypes()
    {
        var registry = new TypeRegistry();
        Assert.Throws<ArgumentException>(() => registry.Add<FileInfo>());
        Assert.Throws<ArgumentException>(() => registry.Add<Preset>());
        Assert.Throws<ArgumentException>(() => registry.Add<Collider>());
        Assert.Throws<ArgumentException>(() => registry.Add<Asset>());
        registry.Add<Probe>();
        // `Probe` is already taken, and a second type under that name is refused instead of
        // replacing the first. Otherwise existing files would silently load a different class.
        Assert.Throws<ArgumentException>(() => registry.Add<Linker>("Probe"));
        registry.Add<Linker>("Links");
        Assert.Same(typeof(Linker), registry.Find("Links"));
        // An explicit name replaces the class name and is not an extra alias, so `Linker` finds
        // nothing.
        Assert.Null(registry.Find("Linker"));

        // Adding a whole assembly skips types that do not qualify, where `Add` throws for them. It
        // also takes in `Unlisted`, so scanning is much broader than listing types one by one.
        var scanned = new TypeRegistry().AddAssembly(typeof(Probe).Assembly);
        Assert.Same(typeof(Unlisted), scanned.Find("Unlisted"));
        // Two classes called Linker: the first by full name keeps the short name, the other goes by its full name.
        Assert.Same(typeof(Kiln.Tests.Core.CopyTests.Linker), scanned.Find("Linker"));
        // `Kiln.Tests.Core` sorts before `Kiln.Tests.Data`, which is why this one loses the short
        // name. A new class called `Linker` in an earlier namespace would shift the names again.
        Assert.Same(typeof(Linker), scanned.Find("Kiln.Tests.Data.Fixtures.Linker"));
        Assert.Same(typeof(LevelTable), scanned.Find("LevelTable"));
        Assert.Null(scanned.Find("Preset"));
        Assert.Null(scanned.Find("DataTest"));
        Assert.All(scanned.Types, t => Assert.True(typeof(Component).IsAssignableFrom(t) || typeof(Asset).IsAssignableFrom(t)));
    }

    /// <summary>
    /// The files here name a type and no fields, yet loading fails, so the check is on the type's
    /// shape and not on the values given. A nested culprit is reported by its dotted path, such as
    /// `holder.anything`, and the message points to `[RuntimeOnly]` as the way to exclude a field.
    /// </summary>
    [Theory]
    [InlineData("Unholdable", "lookup", "Dictionary<string, int>")]
    [InlineData("Deep", "holder.anything", "Object")]
    [InlineData("Boxed", "area", "has no editable fields")]
    [InlineData("Paired", "pair.who", "a struct is copied by value")]
    public void AFieldOfATypeFilesCannotHoldFailsLoudlyEvenWhenTheFileLeavesItOut(string type, string field, string described)
    {
        string path = PutTemplate("T.json", $$$"""{"type": "{{{type}}}"}""");
        var e = Assert.Throws<DataFileException>(() => Loader.ReadTemplate(path));
        // The path ends at the component because the file has no entry for the field that could be
        // pointed at.
        Assert.Equal("$.root.components[0]", e.JsonPath);
        Assert.Contains($"'{field}'", e.Problem);
        Assert.Contains(described, e.Problem);
        Assert.Contains("[RuntimeOnly]", e.Problem);
    }

    /// <summary>
    /// The `Load` methods go through the cache, while the `Read` methods build a new tree per call.
    /// Callers may therefore change what `ReadTemplate` returns without touching the shared
    /// template.
    /// </summary>
    [Fact]
    public void TemplatesAndAssetsAreLoadedOnceAndSharedWhileScenesAreFresh()
    {
        PutTemplate("Templates/A.json", """{"type": "Probe"}""");
        Put("Scenes/S.json", """{"formatVersion": 1, "kind": "scene", "objects": [{"name": "X"}]}""");
        // Both spellings lead to one file and must share one cache entry. Keyed by raw text, the
        // template would exist twice and comparisons by reference would fail.
        Assert.Same(Loader.LoadTemplate("Templates/A.json"), Loader.LoadTemplate("Templates/./A.json"));
        Assert.NotSame(Loader.LoadTemplate("Templates/A.json"), Loader.ReadTemplate("Templates/A.json"));
        Assert.NotSame(Loader.ReadScene("Scenes/S.json")[0], Loader.ReadScene("Scenes/S.json")[0]);
        Put("Data/T.json", """{"formatVersion": 1, "kind": "asset", "type": "LevelTable"}""");
        // The typed and untyped calls share the cache, so which one runs first makes no
        // difference.
        Assert.Same(Loader.LoadAsset<LevelTable>("Data/T.json"), Loader.LoadAsset("Data/T.json"));
    }

    [Fact]
    public void ResourcesLoadTemplatesAndEveryAssetTypeByPathWithoutExtension()
    {
        // Thanks to this file, `../scenes` at the end of the test names something that exists. The
        // exception there is thus about leaving `Resources`, whereas a path that is merely missing
        // gives null.
        Put("scenes.json", """{"formatVersion": 1, "kind": "sceneList", "scenes": []}""");
        var runtime = new Runtime(new RuntimeOptions { AssetsFolder = AssetsFolder });
        try
        {
            DataLoader installed = DataLoader.Install(runtime, Registry);
            Assert.Same(installed, runtime.GetSystem<DataLoader>());
            // The resource files are written after `Install`, so they are found at the time of the
            // request and not from a listing taken at installation.
            PutTemplate("Resources/Prefabs/Tap.json", """{"type": "Probe"}""");
            Put("Resources/Levels/Table.json", """{"formatVersion": 1, "kind": "asset", "type": "LevelTable", "fields": {"first": 2}}""");
            SceneObject? tap = runtime.Resources.Load<SceneObject>("Prefabs/Tap");
            Assert.NotNull(tap);
            Assert.Same(installed.LoadTemplate("Resources/Prefabs/Tap.json"), tap);
            // Read afresh, the loader and the store still hand out the same template.
            installed.ClearCache();
            Assert.Same(installed.LoadTemplate("Resources/Prefabs/Tap.json"), runtime.Resources.Load<SceneObject>("Prefabs/Tap"));
            // `tap` is the instance from before the cache was cleared. Code that holds on to it
            // keeps the old object, since clearing does not update references already handed out.
            Assert.NotSame(tap, installed.LoadTemplate("Resources/Prefabs/Tap.json"));
            Assert.Equal(2, runtime.Resources.Load<LevelTable>("Levels/Table")!.first);
            Assert.Null(runtime.Resources.Load<SceneObject>("Prefabs/Missing"));
            Assert.Throws<ArgumentException>(() => runtime.Resources.Load<SceneObject>("../scenes"));
        }
        finally
        {
            // Runs even when an assertion fails, so the runtime is not left alive for the tests
            // that follow.
            runtime.Dispose();
        }
    }
}
