/*
 * Scene files and a scene list are written as JSON into the test's assets folder and then loaded,
 * either through a running runtime or straight through the loader. Start registers the Witness
 * component, writes two scenes and the list, and installs the data loader on a new runtime.
 * Witness messages reach Log through the runtime's logger, so the tests read the order of
 * creation, enabling and destruction from there. The failure tests check the file, the JSON path
 * and, for the list, the problem text of the exception.
 */
using Kiln.Tests.Data.Fixtures;

namespace Kiln.Tests.Data;

public class SceneListTests : DataTest
{
    /// <summary>
    /// Each name becomes one object with a Witness whose note is the name in lower case, so "M"
    /// gets the note "m". Three dollar signs make {{{n}}} the placeholder and leave the single and
    /// double braces of the JSON as plain text.
    /// </summary>
    private static string SceneOf(params string[] names) =>
        """{"formatVersion": 1, "kind": "scene", "objects": [""" + string.Join(", ", names.Select(n =>
            $$$"""{"name": "{{{n}}}", "components": [{"type": "Witness", "fields": {"note": "{{{n.ToLowerInvariant()}}}"}}]}""")) + "]}";

    private Runtime Start()
    {
        Registry.Add<Witness>();
        Put("Scenes/Menu.json", SceneOf("M"));
        // The objects cover the cases that the expected log tells apart: a parent with a child, an
        // inactive object, and one object with a disabled Witness beside an enabled one. C
        // therefore logs two creations but only one enable.
        Put("Scenes/Level.json", """
            {"formatVersion": 1, "kind": "scene", "objects": [
              {"name": "A", "components": [{"type": "Witness", "fields": {"note": "a"}}], "children": [{"name": "A1", "components": [{"type": "Witness"}]}]},
              {"name": "B", "active": false, "components": [{"type": "Witness"}]},
              {"name": "C", "components": [{"type": "Witness", "enabled": false}, {"type": "Witness", "fields": {"note": "c"}}]}
            ]}
            """);
        Put("scenes.json", """
            {"formatVersion": 1, "kind": "sceneList", "scenes": [
              {"name": "Menu", "path": "Scenes/Menu.json"},
              {"name": "Level", "path": "Scenes/Level.json"}
            ]}
            """);
        var runtime = new Runtime(new RuntimeOptions { AssetsFolder = AssetsFolder });
        runtime.Logger.AddSink(Log);
        // The list must be on disk by now, since the names are expected right after Start, before
        // any frame. A scene file is read later: one replaced after Start is still the one that
        // gets loaded.
        DataLoader.Install(runtime, Registry);
        return runtime;
    }

    private static void Stop(Runtime runtime) => runtime.Dispose();

    [Fact]
    public void TheListGivesBuildIndicesAndLoadingByIndexOrNameReplacesTheScene()
    {
        Runtime runtime = Start();
        try
        {
            Assert.Equal(new[] { "Menu", "Level" }, runtime.Scenes.Names);
            Assert.Equal(1, runtime.Scenes.IndexOf("Level"));
            // A load is only requested here and is carried out by the next RunFrame, which is why
            // each load in these tests is followed by a frame.
            runtime.LoadScene(0);
            runtime.RunFrame(1 / 60f);
            Assert.Equal(("Menu", 0), (runtime.Scene.Name, runtime.Scene.BuildIndex));
            SceneObject menu = runtime.Scene.Roots.Single();
            // Drops what Menu logged while it came up, so the comparison below covers only the
            // change of scene.
            Log.Clear();

            runtime.LoadScene("Level");
            runtime.RunFrame(1 / 60f);
            Assert.Equal(("Level", 1), (runtime.Scene.Name, runtime.Scene.BuildIndex));
            Assert.False(menu.IsAlive);
            Assert.Equal(new[] { "A", "B", "C" }, runtime.Scene.Roots.Select(r => r.Name));
            // Old scene gone first; then object by object in file order, creation then enable; inactive B waits.
            Assert.Equal(new[]
            {
                "M.destroyed",
                "A.create(a)", "A.enable", "A1.create()", "A1.enable", "C.create()", "C.create(c)", "C.enable",
                "A.first", "A1.first", "C.first",
            }, Log.Entries.Select(e => e.Message));

            // Loading the scene that is already showing builds it afresh. Three roots, not six,
            // show that the earlier ones were replaced.
            runtime.LoadScene(1);
            runtime.RunFrame(1 / 60f);
            Assert.Equal(3, runtime.Scene.Roots.Count);
            Assert.NotSame(menu, runtime.Scene.Roots[0]);
        }
        finally
        {
            // Runs even when an assertion throws, so a failed test does not leave its runtime
            // undisposed.
            Stop(runtime);
        }
    }

    [Fact]
    public void ABrokenSceneFileFailsTheLoadWithItsPathAndPlacesNothing()
    {
        Runtime runtime = Start();
        try
        {
            // Object A is valid and comes before the faulty B. That no message from A appears
            // shows that the whole file is checked before anything is placed.
            Put("Scenes/Level.json", """
                {"formatVersion": 1, "kind": "scene", "objects": [
                  {"name": "A", "components": [{"type": "Witness"}]},
                  {"name": "B", "components": [{"type": "Witness", "fields": {"nope": 1}}]}
                ]}
                """);
            runtime.LoadScene("Level");
            // The request itself succeeds; the error comes out of the frame that carries it out.
            var e = Assert.Throws<DataFileException>(() => runtime.RunFrame(1 / 60f));
            Assert.Equal(Full("Scenes/Level.json"), e.FilePath);
            Assert.Equal("$.objects[1].components[0].fields.nope", e.JsonPath);
            Assert.Empty(runtime.Scene.Roots);
            Assert.DoesNotContain(Log.Entries, x => x.Message.StartsWith("A.", StringComparison.Ordinal));
        }
        finally
        {
            Stop(runtime);
        }
    }

    /// <summary>
    /// Each row is the value put after "scenes", and the expected path names the narrowest place at
    /// fault. A duplicate is reported at the second entry's name, [1].name, while a missing key has
    /// no place of its own and is reported at its entry, [0].
    /// </summary>
    [Theory]
    [InlineData("""[{"name": "Menu", "path": "Scenes/Menu.json"}, {"name": "Menu", "path": "Scenes/Menu.json"}]""", "$.scenes[1].name", "already in the list")]
    [InlineData("""[{"name": "Menu", "path": "Scenes/Gone.json"}]""", "$.scenes[0].path", "'Scenes/Gone.json' does not exist")]
    [InlineData("""[{"name": "Menu", "path": "../Menu.json"}]""", "$.scenes[0].path", "inside the Assets folder")]
    [InlineData("""[{"name": "Menu", "file": "Scenes/Menu.json"}]""", "$.scenes[0].file", "unknown key 'file'")]
    [InlineData("""[{"name": "Menu"}]""", "$.scenes[0]", "\"path\" is missing")]
    [InlineData("""{}""", "$.scenes", "expected an array of scenes")]
    public void ABadSceneListFailsAtItsPlace(string scenes, string jsonPath, string problem)
    {
        // Menu.json exists so that a row naming it fails only for the fault it is about, such as
        // the repeated name.
        Put("Scenes/Menu.json", SceneOf("M"));
        Put("scenes.json", """{"formatVersion": 1, "kind": "sceneList", "scenes": """ + scenes + "}");
        var e = Assert.Throws<DataFileException>(() => Loader.ReadSceneList());
        Assert.Equal(Full("scenes.json"), e.FilePath);
        Assert.Equal(jsonPath, e.JsonPath);
        Assert.Contains(problem, e.Problem);
    }
}
