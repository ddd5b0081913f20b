/*
 * Checks that the writer and the loader are each other's inverse. Trees built in code or loaded
 * from text are written, read back, compared with `SameData`, and written again to see that the
 * text has settled. One test fixes the exact layout of a written file, others cover saving to disk
 * and clashing ids. The last test gives the writer data the loader could not read back, which it
 * must refuse with the same kind of exception and path that loading uses.
 */
using System.Numerics;
using Kiln.Tests.Data.Fixtures;

namespace Kiln.Tests.Data;

public class RoundTripTests : DataTest
{
    /// <summary>A tree built in code with a value other than the default in every field, and references of every kind.</summary>
    private SceneObject BuiltInCode()
    {
        // These two files come first because the tree refers to a template and an asset by path.
        // The writer can only name things that have a file.
        PutTemplate("Templates/Tile.json", """{"type": "Probe"}""");
        Put("Data/Table.json", """{"formatVersion": 1, "kind": "asset", "type": "LevelTable"}""");
        SceneObject root = SceneObject.CreateTemplate("Root");
        root.Tag = "Final";
        root.Layer = 3;
        // Very small and very large values call for exponents in the text, so this also tests
        // number formatting.
        root.Transform.LocalPosition = new Vector3(0.1f, -2.5e-7f, 1e30f);
        root.Transform.LocalRotation = Quaternion.Normalize(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f));
        SceneObject child = SceneObject.CreateTemplate("Child ✓ \"quoted\"");
        child.IsActive = false;
        child.Transform.LocalRotation = Euler.ToRotation(0, 90, 0);
        child.Transform.LocalScale = new Vector3(2, 1, 1);
        Runtime.Place(child, root.Transform);
        Probe p = child.Add<Probe>();
        p.Enabled = false;
        p.flag = true;
        p.count = int.MinValue;
        p.big = long.MaxValue;
        p.small = 7;
        p.huge = ulong.MaxValue;
        // This lies below the smallest normal float, and 5e-324 on the next line is the smallest
        // positive double. Both turn to zero if rounded through a plain decimal format.
        p.speed = 1e-40f;
        p.precise = 5e-324;
        // Mixes escapes, a control character that JSON requires to be escaped, and an emoji that
        // takes two UTF-16 units.
        p.label = "tab\tnewline\nnul\u0001 é 🎲";
        // An empty string is not null and must come back as an empty string.
        p.nothing = "";
        p.shape = Shape.Sphere;
        p.sides = Sides.Left | Sides.Right;
        p.offset = new Vector2(float.MaxValue, float.MinValue);
        // One third has no short decimal form, so it only survives if enough digits are written.
        // Negative zero and the smallest float are further values that careless formatting loses.
        p.direction = new Vector3(1f / 3f, -0f, float.Epsilon);
        p.weights = new Vector4(1, 2, 3, 4);
        p.turn = Quaternion.Normalize(new Quaternion(1, 2, 3, 4));
        // 0.19 times 255 is 48.45, so this colour falls between the steps of a hex code. Writing
        // it as hex would round it, and the loaded value would differ.
        p.colour = new Rgba(0.19f, 0.3f, 0.47f, 0.5f);
        p.cell = new Int2(-4, 9);
        p.numbers = new[] { 3, 1, 2 };
        p.names = new List<string> { "x", "" };
        p.presets = new List<Preset> { new() { name = "a", steps = { 1, 2 } }, new() };
        // The component's initialiser gives `zoom` 2 and the record type gives 1. Zero differs
        // from both, so a writer that skipped zeros would bring back the wrong number.
        p.preset = new Preset { name = "b", zoom = 0f };
        p.span = new Span { from = -1, to = 1 };
        p.maybe = 0;
        p.table = Loader.LoadAsset<LevelTable>("Data/Table.json");
        Linker l = root.Add<Linker>();
        l.target = child;
        l.anchor = root.Transform;
        // A component that refers to itself: its id must be known while its own fields are being
        // written.
        l.peer = l;
        l.probe = p;
        // One list mixes objects of this tree, written as ids, with a template from elsewhere,
        // written as a path.
        l.group = new List<SceneObject> { root, child, Loader.LoadTemplate("Templates/Tile.json") };
        l.template = Loader.LoadTemplate("Templates/Tile.json");
        l.templateProbe = Loader.LoadTemplate("Templates/Tile.json").Get<Probe>();
        Counter c = child.Add<Counter>();
        // The three calls cover no argument, a number and an enum value, as each needs its own
        // handling in the file.
        c.onDone.calls.Add(new EventCall { target = c, method = "Bump" });
        c.onDone.calls.Add(new EventCall { target = c, method = "Add", argument = 4 });
        c.onDone.calls.Add(new EventCall { target = c, method = "Pick", argument = Shape.Capsule });
        return root;
    }

    /// <summary>
    /// Two checks back each other up. `SameData` compares the trees, and the text comparison shows
    /// that a second save gives the same output, so repeated saving does not make files drift.
    /// </summary>
    [Fact]
    public void SavingAndLoadingATreeGivesBackTheSameData()
    {
        SceneObject original = BuiltInCode();
        string text = Writer.TemplateText(original);
        SceneObject loaded = Loader.ParseTemplate(text);
        SameData.Assert(original, loaded);
        Assert.Equal(text, Writer.TemplateText(loaded));
    }

    [Fact]
    public void LoadSaveLoadOfAHandWrittenSceneChangesNothing()
    {
        PutTemplate("Templates/Tile.json", """{"type": "Counter"}""");
        Put("Data/Table.json", """{"formatVersion": 1, "kind": "asset", "type": "LevelTable", "fields": {"levels": [{"template": "Templates/Tile.json"}]}}""");
        // Uses forms a person would write: Euler degrees beside a raw quaternion, a hex colour
        // beside three numbers, and event targets given as a bare id. The quaternion (0, 0, 0.6,
        // 0.8) has length 1, as 0.36 + 0.64 = 1, so normalising leaves it practically unchanged.
        string path = Put("Scenes/S.json", """
            {"formatVersion": 1, "kind": "scene", "objects": [
              {"name": "Camera", "tag": "MainCamera", "transform": {"position": [0, 1, -10], "euler": [10, 0, 0]},
               "components": [{"type": "Camera", "fields": {"fieldOfView": 40, "clearColour": "#102030"}}]},
              {"id": "board", "name": "Board", "components": [
                {"id": "links", "type": "Linker", "fields": {"target": {"ref": "cell"}, "peer": {"ref": "links"}, "template": {"template": "Templates/Tile.json"}}},
                {"type": "Probe", "fields": {"table": {"asset": "Data/Table.json"}, "turn": [0, 0, 0.6, 0.8], "colour": [0.19, 0.3, 0.47]}}],
               "children": [{"id": "cell", "name": "Cell", "layer": 4, "components": [
                 {"id": "count", "type": "Counter", "enabled": false, "fields": {"onDone": [{"target": "count", "method": "Say", "argument": "done"}, {"target": "count", "method": "Bump"}]}}]}]}
            ]}
            """);
        List<SceneObject> first = Loader.ReadScene(path);
        string saved = Writer.SceneText(first);
        List<SceneObject> second = Loader.ParseScene(saved);
        SameData.Assert(first, second);
        // The saved text is compared with the next save and not with the text above, whose layout
        // and choice of forms the writer need not keep.
        Assert.Equal(saved, Writer.SceneText(second));
        // The ids written by hand are the ids written back.
        Assert.Contains("\"id\": \"links\"", saved);
        Assert.Contains("\"id\": \"cell\"", saved);
        Assert.Contains("\"template\": \"Templates/Tile.json\"", saved);
        Assert.Contains("\"asset\": \"Data/Table.json\"", saved);
    }

    /// <summary>
    /// Pins down the layout character by character, so any change to the writer's format shows up
    /// here. Tag, layer, scale and enabled flags stay at their defaults and must not appear.
    /// </summary>
    [Fact]
    public void WrittenFilesAreIndentedWithAStableMemberOrderAndLeaveDefaultsOut()
    {
        SceneObject root = SceneObject.CreateTemplate("Spinner");
        root.Transform.LocalPosition = new Vector3(1, 0.5f, 0);
        // Set as a quaternion but expected as `euler` [0, 90, 0], so the writer prefers degrees
        // when they express the rotation.
        root.Transform.LocalRotation = Euler.ToRotation(0, 90, 0);
        Probe p = root.Add<Probe>();
        p.speed = 2f;
        p.colour = new Rgba(1, 0, 0);
        SceneObject cap = SceneObject.CreateTemplate("Cap");
        Runtime.Place(cap, root.Transform);
        // This reference is the reason `Cap` gets the id 1. Nothing points at the root or the
        // components, so they are written without ids.
        root.Add<Linker>().target = cap;
        const string EXPECTED = """
            {
              "formatVersion": 1,
              "kind": "template",
              "root": {
                "name": "Spinner",
                "transform": {
                  "position": [1, 0.5, 0],
                  "euler": [0, 90, 0]
                },
                "components": [
                  {
                    "type": "Probe",
                    "fields": {
                      "speed": 2,
                      "colour": "#FF0000"
                    }
                  },
                  {
                    "type": "Linker",
                    "fields": {
                      "target": {
                        "ref": "1"
                      }
                    }
                  }
                ],
                "children": [
                  {
                    "id": "1",
                    "name": "Cap"
                  }
                ]
              }
            }

            """;
        // A raw string takes the line endings of its source file, which may be CRLF after a
        // checkout. The writer uses plain newlines, so the expected text is converted first.
        Assert.Equal(EXPECTED.ReplaceLineEndings("\n"), Writer.TemplateText(root));
    }

    [Fact]
    public void SavedFilesAreWrittenWholeAndASavedTemplateIsNamedByItsPathAfterwards()
    {
        SceneObject tile = SceneObject.CreateTemplate("Tile");
        tile.Add<Probe>().count = 11;
        Writer.SaveTemplate(Full("Templates/Tile.json"), tile);
        // A leftover temporary file would mean that a save was not completed or not tidied up.
        Assert.Empty(Directory.GetFiles(Path.Combine(AssetsFolder, "Templates"), "*.tmp"));
        Assert.Equal(11, Loader.LoadTemplate("Templates/Tile.json").Get<Probe>()!.count);

        SceneObject board = SceneObject.CreateTemplate("Board");
        // Works because `tile` was saved just before and is now known by its path. Saved in the
        // other order, the board would refer to an object without a file.
        board.Add<Linker>().template = tile;
        Writer.SaveTemplate(Full("Templates/Board.json"), board);
        Assert.Contains("\"template\": \"Templates/Tile.json\"", File.ReadAllText(Full("Templates/Board.json")));

        var table = new LevelTable { first = 5 };
        table.levels.Add(tile);
        Writer.SaveAsset(Full("Data/Table.json"), table);
        Assert.Equal("Data/Table.json", table.sourcePath);
        LevelTable back = Loader.LoadAsset<LevelTable>("Data/Table.json");
        Assert.Equal(5, back.first);
        // The loaded table holds the loader's shared template, which was built from the file and
        // is not the `tile` object made above.
        Assert.Same(Loader.LoadTemplate("Templates/Tile.json"), back.levels[0]);
        Assert.Equal(File.ReadAllText(Full("Data/Table.json")), Writer.AssetText(back));
    }

    /// <summary>
    /// Reading one file twice gives two separate trees that both use the id `x`. Putting them in
    /// one scene forces the writer to give one a new id and to keep each `peer` pointing at its own
    /// linker; mixing them up would link the trees.
    /// </summary>
    [Fact]
    public void AnIdUsedByTwoLoadedFilesIsWrittenOnceAndReferencesStayRight()
    {
        string a = PutTemplate("A.json", """{"id": "x", "type": "Linker", "fields": {"peer": {"ref": "x"}}}""");
        SceneObject first = Loader.ReadTemplate(a);
        SceneObject second = Loader.ReadTemplate(a);
        string text = Writer.SceneText(new[] { first, second });
        List<SceneObject> back = Loader.ParseScene(text);
        SameData.Assert(new[] { first, second }, back);
    }

    /// <summary>
    /// Each row names a fault that the switch below builds. The component added to the root is the
    /// only one there, so the paths all begin with `$.root.components[0]`.
    /// </summary>
    [Theory]
    [InlineData("unregistered", "$.root.components[0].type", "not in the type registry")]
    [InlineData("outside", "$.root.components[0].fields.target", "neither in this file nor the root of a template")]
    [InlineData("nan", "$.root.components[0].fields.speed", "expected a finite number")]
    [InlineData("call outside", "$.root.components[0].fields.onDone[0].target", "not in this file")]
    [InlineData("not callable", "$.root.components[0].fields.onDone[0].method", "no callable method 'Wipe'")]
    [InlineData("unsaved asset", "$.root.components[0].fields.table", "has no file")]
    public void TheWriterRefusesWhatTheLoaderCouldNotReadBack(string fault, string jsonPath, string problem)
    {
        SceneObject root = SceneObject.CreateTemplate("Root");
        // Never placed under `root`, so to the writer it is neither part of the file nor a
        // template it could name by path.
        var elsewhere = CreateObject("Elsewhere");
        switch (fault)
        {
            case "unregistered":
                root.Add<Unlisted>();
                break;
            case "outside":
                root.Add<Linker>().target = elsewhere;
                break;
            case "nan":
                // JSON has no notation for NaN, so writing it would produce a file that cannot be
                // parsed.
                root.Add<Probe>().speed = float.NaN;
                break;
            case "call outside":
                root.Add<Counter>().onDone.calls.Add(new EventCall { target = elsewhere.Add<Counter>(), method = "Bump" });
                break;
            case "not callable":
                Counter c = root.Add<Counter>();
                c.onDone.calls.Add(new EventCall { target = c, method = "Wipe" });
                break;
            case "unsaved asset":
                // This asset was never saved or loaded, so there is no path to write for it.
                root.Add<Probe>().table = new LevelTable();
                break;
        }
        // The text is returned, not saved, so the path passed here serves to name the file in the
        // exception.
        var e = Assert.Throws<DataFileException>(() => Writer.TemplateText(root, "Templates/Out.json"));
        Assert.Equal("Templates/Out.json", e.FilePath);
        Assert.Equal(jsonPath, e.JsonPath);
        Assert.Contains(problem, e.Problem);
    }
}
