/*
 * Runs the program on spoiled input and checks its exit code, its error lines and sometimes its
 * log. Most tests copy the Assets folder into a temporary folder, damage one file there and start
 * the program headless for a few frames. `Splice` damages raw bytes, while `Replaced` and
 * `Objects` find a place in the parsed JSON. Input the program cannot go on without must give exit
 * code 1 and one line; damage it can live with must give 0 and a log free of stack traces. The
 * named pipe test uses a separate process, because a failure there would be a hang.
 */
using System.Diagnostics;
using System.Text;
using Kiln;
using Stonepath.App;

namespace Tavrin.Tests.Program;

/// <summary>
/// Input a hostile user or a broken disk gives the program: bad data files, files that are not regular files,
/// repeated options, levels that do not exist. Each ends in a clean run or in one line naming the problem.
/// </summary>
public sealed class BadInputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case has its own folder.
    /// `AssetsCopy.Make` relies on this: it copies without overwriting and would throw on a second
    /// call for the same folder.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("stonepath-badinput-").FullName;

    public void Dispose()
    {
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Reading this property creates the folder if it is missing and otherwise leaves it and its
    /// contents alone, so it can be read more than once in a test.
    /// </summary>
    private string DataDir => Directory.CreateDirectory(Path.Combine(dir, "data")).FullName;

    /// <summary>
    /// Works on bytes because the replacements hold sequences such as 0xFF that are not valid UTF-8
    /// and would not survive a trip through a string. Only the first occurrence of `find` is
    /// replaced, and its absence fails the test, so a changed asset cannot turn a case into a run
    /// on an undamaged file.
    /// </summary>
    private static byte[] Splice(byte[] bytes, string find, byte[] replacement)
    {
        int at = bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(find));
        Assert.True(at >= 0, $"'{find}' is not in the file");
        return [.. bytes.AsSpan(0, at), .. replacement, .. bytes.AsSpan(at + Encoding.UTF8.GetByteCount(find))];
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// The columns are a label for failure messages, the file under Assets, the function that
    /// spoils its bytes, the JSON path expected in the error and a part of its wording. The path is
    /// matched as a prefix, so `$.root.` accepts a place anywhere below the root object. The
    /// functions that ignore their argument replace the whole file.
    /// </summary>
    public static TheoryData<string, string, Func<byte[], byte[]>, string, string> BadDataFiles => new()
    {
        { "a layer that is not a name", "layers.json", _ => Utf8("""{ "layers": ["Default", 3] }"""), "$.layers[1]", "expected a layer name" },
        { "a layer named twice", "layers.json", _ => Utf8("""{ "layers": ["Tile", "Tile"] }"""), "$.layers", "given twice" },
        {
            "33 layers", "layers.json", _ => Utf8($$"""{ "layers": [{{string.Join(", ", Enumerable.Range(0, 33).Select(i => $"\"L{i}\""))}}] }"""),
            "$.layers", "at most 32"
        },
        { "layers cut short", "layers.json", _ => Utf8("""{ "layers": ["Default", """), "$.layers", "malformed JSON" },
        { "no layer list", "layers.json", _ => Utf8("""{ "names": [] }"""), "$", "\"layers\" array" },
        { "a key that is not UTF-8", "Scenes/Game.json", b => Splice(b, "\"name\"", [(byte)'"', 0x6E, 0xFF, 0x65, (byte)'"']), "$", "not valid text" },
        { "a name that is not UTF-8", "Levels/Level1.json", b => Splice(b, "\"Level 1\"", [(byte)'"', 0xC3, 0x28, (byte)'"']), "$.root.name", "not valid text" },
        { "half a surrogate pair", "Levels/Level1.json", b => Splice(b, "\"Level 1\"", Utf8("\"\\uD800\"")), "$.root.name", "not valid text" },
        // Read in play, by the first level's tutorial hint: it once went to the log with a stack trace.
        {
            "a colour that is no colour, read in play", "Templates/Tutorials/Looks/Hand.json",
            b => Replaced(b, "fields.colour", System.Text.Json.Nodes.JsonNode.Parse("[[[[]]]]")), "$.fields.colour", "expected a colour"
        },
        // The first crash the fuzz found: one byte of the level list's first path turned into 0xFF.
        {
            "a level path that is not UTF-8", "Levels/LevelManagerData.json", b => Splice(b, "Levels/Level1.json", [(byte)'L', 0xFF, .. Utf8("vels/Level1.json")]),
            "$.fields.lvlTemplates[0].template", "not valid text"
        },
        { "an overlong encoding", "Levels/Level1.json", b => Splice(b, "\"Runner\"", [(byte)'"', 0xC0, 0xAF, (byte)'"']), "$.root.", "not valid text" },
    };

    [Theory]
    [MemberData(nameof(BadDataFiles))]
    public void ABadDataFileEndsInOneLineNamingTheFileThePlaceAndTheProblem(
        string kind, string file, Func<byte[], byte[]> spoil, string place, string problem)
    {
        string assets = AssetsCopy.Make(dir);
        string path = Path.Combine(assets, file);
        File.WriteAllBytes(path, spoil(File.ReadAllBytes(path)));

        (int code, string[] errors) = ProgramLines.Run("--headless", "--frames", "3", "--assets", assets, "--data-dir", DataDir);

        // Code and output are checked together so that a failure shows what the program printed.
        // `Assert.Single` then rejects a second line, such as a stack trace or a follow-up error.
        Assert.True(code == 1, $"{kind}: exit {code}\n{string.Join('\n', errors)}");
        string line = Assert.Single(errors);
        Assert.StartsWith($"stonepath: {path}: {place}", line);
        Assert.Contains(problem, line);
    }

    /// <summary>The file with the value at <paramref name="path"/> ("fields.states.1.name") set to null.</summary>
    private static byte[] Nulled(byte[] bytes, string path) => Replaced(bytes, path, null);

    /// <summary>The file with the value at <paramref name="path"/> replaced by <paramref name="value"/>.</summary>
    private static byte[] Replaced(byte[] bytes, string path, System.Text.Json.Nodes.JsonNode? value)
    {
        System.Text.Json.Nodes.JsonNode root = System.Text.Json.Nodes.JsonNode.Parse(bytes)!;
        System.Text.Json.Nodes.JsonNode node = root;
        string[] steps = path.Split('.');
        // The walk stops one step early because a `JsonNode` value is set through its parent. For
        // `fields.states.1.name` it goes to `fields`, `states` and element 1, and `name` is then
        // assigned on that element. A step that parses as a number is taken as an array index, so
        // a property with a numeric name cannot be reached. `root` is kept apart because the whole
        // document is written back.
        foreach (string step in steps[..^1])
        {
            node = int.TryParse(step, out int i) ? node[i]! : node[step]!;
        }
        if (int.TryParse(steps[^1], out int last))
        {
            node[last] = value;
        }
        else
        {
            // A null value leaves the key in place with a JSON null, which is a different case
            // from a missing key. A misspelt last step would add a new property here instead of
            // failing.
            node[steps[^1]] = value;
        }
        return Utf8(root.ToJsonString());
    }

    // Cases the long fuzz found: each once ended in a stack trace, thrown or logged.
    [Theory]
    [InlineData("Levels/Runner/Capsule.json", "fields.normals", "$.fields.normals")]
    [InlineData("Templates/Board/Looks/EmblemTriangle.json", "fields.triangles", "$.fields.triangles")]
    [InlineData("Templates/Board/Looks/TileSelection.json", "fields.parameters.0", "$.fields.parameters[0]")]
    [InlineData("Templates/Board/Looks/TileSelection.json", "fields.states.0.name", "$.fields.states[0].name")]
    [InlineData("Templates/Board/Looks/TileSelection.json", "fields.states.1.transitions.0.conditions", "$.fields.states[1].transitions[0].conditions")]
    [InlineData("Levels/Runner/RunnerPoses.json", "fields.states.1.transitions.0", "$.fields.states[1].transitions[0]")]
    [InlineData("Levels/Runner/RunnerPoses.json", "fields.clips.2.tracks.0", "$.fields.clips[2].tracks[0]")]
    [InlineData("Levels/Runner/RunnerPoses.json", "fields.clips.0.tracks.0.curve.keys.0", "$.fields.clips[0].tracks[0].curve.keys[0]")]
    public void NullWhereTheCodeNeverLeavesAValueEmptyEndsInOneLine(string file, string value, string place)
    {
        string assets = AssetsCopy.Make(dir);
        string path = Path.Combine(assets, file);
        File.WriteAllBytes(path, Nulled(File.ReadAllBytes(path), value));

        (int code, string[] errors) = ProgramLines.Run("--headless", "--frames", "6", "--assets", assets, "--data-dir", DataDir);

        // The same path appears in two notations: `fields.states.1.transitions.0` steers
        // `Replaced`, and `$.fields.states[1].transitions[0]` is what the program must print. Both
        // must be changed together in the rows above.
        Assert.True(code == 1, $"exit {code}\n{string.Join('\n', errors)}");
        string line = Assert.Single(errors);
        Assert.True(line.StartsWith($"stonepath: {path}: {place}", StringComparison.Ordinal), line);
        Assert.Contains("found null", line);
    }

    [Fact]
    public void AColliderFarLargerThanThePhysicsWorldHoldsIsHeldAtItsLimitAndSaidOnce()
    {
        // A tile's radius of 2147483648, as the fuzz once made it: its collider broke the world's tree of shapes.
        string assets = AssetsCopy.Make(dir);
        string path = Path.Combine(assets, "Levels/Level1.json");
        string text = File.ReadAllText(path);
        // Takes the first radius after the first Tile, so that a radius of another component
        // earlier in the file is left alone. If either text is missing, the search gives -1 and
        // the next index or slice throws, which fails the test instead of running it on an
        // unchanged level.
        int radius = text.IndexOf("\"radius\": 0.5", text.IndexOf("\"type\": \"Tile\"", StringComparison.Ordinal), StringComparison.Ordinal);
        File.WriteAllText(path, text[..radius] + "\"radius\": 2147483648" + text[(radius + "\"radius\": 0.5".Length)..]);
        string data = DataDir;

        (int code, string[] errors) = ProgramLines.Run("--headless", "--frames", "6", "--assets", assets, "--data-dir", data);

        // The run must go on, hence exit code 0, and report the limit a single time although six
        // frames are run. The log is searched for ` at Kiln.` because a caught exception could
        // leave its stack trace there without reaching the error output.
        Assert.Equal(0, code);
        string said = Assert.Single(errors);
        Assert.Contains("more than the physics world holds", said);
        Assert.DoesNotContain(" at Kiln.", File.ReadAllText(Path.Combine(data, "log.txt")), StringComparison.Ordinal);
    }

    /// <summary>Each object and component of a template or scene tree, depth first.</summary>
    private static IEnumerable<System.Text.Json.Nodes.JsonObject> Objects(System.Text.Json.Nodes.JsonNode? node)
    {
        // An object is yielded before what it contains; plain values and nulls yield nothing. The
        // sequence is lazy, so a caller must finish enumerating before it changes the tree. The
        // tests do so by taking `First` and editing afterwards.
        if (node is System.Text.Json.Nodes.JsonObject o)
        {
            yield return o;
            foreach (KeyValuePair<string, System.Text.Json.Nodes.JsonNode?> p in o)
            {
                foreach (System.Text.Json.Nodes.JsonObject inner in Objects(p.Value))
                {
                    yield return inner;
                }
            }
        }
        else if (node is System.Text.Json.Nodes.JsonArray a)
        {
            foreach (System.Text.Json.Nodes.JsonNode? e in a)
            {
                foreach (System.Text.Json.Nodes.JsonObject inner in Objects(e))
                {
                    yield return inner;
                }
            }
        }
    }

    private string[] Logged(string data) => File.ReadAllLines(Path.Combine(data, "log.txt"));

    [Fact]
    public void AJointAxisTooLargeToSquareStillGivesTheJointADirection()
    {
        string assets = AssetsCopy.Make(dir);
        string path = Path.Combine(assets, "Levels/Level1.json");
        System.Text.Json.Nodes.JsonNode level = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllBytes(path))!;
        System.Text.Json.Nodes.JsonObject joint = Objects(level).First(o => (string?)o["type"] == "LimbJoint");
        // The square of 1e30 is 1e60, far above the largest single-precision number of about
        // 3.4e38, so a plain length calculation would give infinity and the division by it a zero
        // direction.
        joint["fields"]!["axis"] = new System.Text.Json.Nodes.JsonArray(1e30, 0, 0);
        File.WriteAllText(path, level.ToJsonString());
        string data = DataDir;

        // Only the exit code is taken from the run; errors are looked for in the log, by their
        // `[error]` mark.
        Assert.Equal(0, ProgramLines.Run("--headless", "--frames", "6", "--assets", assets, "--data-dir", data).Code);

        Assert.DoesNotContain(Logged(data), l => l.Contains("[error]", StringComparison.Ordinal));
    }

    [Fact]
    public void ASceneWithoutTheObjectsItsComponentsNeedSaysEachProblemOnceWithoutAStackTrace()
    {
        string assets = AssetsCopy.Make(dir);
        string path = Path.Combine(assets, "Scenes/Game.json");
        System.Text.Json.Nodes.JsonNode scene = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllBytes(path))!;
        // The object stays in the scene under its name and loses its components, so a lookup by
        // name would still succeed while one for the component fails.
        Objects(scene).First(o => (string?)o["name"] == "GameManager").Remove("components");
        File.WriteAllText(path, scene.ToJsonString());
        string data = DataDir;

        Assert.Equal(0, ProgramLines.Run("--headless", "--frames", "30", "--assets", assets, "--data-dir", data).Code);

        // The text up to the first space is cut off, so two lines that differ only there count as
        // the same message. Without the cut, a problem repeated in each of the 30 frames could
        // pass the `Distinct` check below as many different lines.
        string[] errors = Logged(data).Where(l => l.Contains("[error]", StringComparison.Ordinal)).Select(l => l[(l.IndexOf(' ') + 1)..]).ToArray();
        Assert.Contains(errors, l => l.Contains("needs a GameManager in the scene", StringComparison.Ordinal));
        Assert.Equal(errors.Distinct().Count(), errors.Length);
        // Stack trace lines start with `at ` after their indent, so the trim is needed to catch
        // them.
        Assert.DoesNotContain(Logged(data), l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("save")]
    [InlineData("settings")]
    [InlineData("input")]
    [InlineData("data")]
    public void ANamedPipeInPlaceOfAFileIsRefusedBeforeItIsOpened(string where)
    {
        string data = DataDir;
        string assets = Path.Combine(AppContext.BaseDirectory, "Assets");
        var args = new List<string> { "--headless", "--frames", "3", "--data-dir", data };
        string pipe;
        // Only the last case needs its own copy of Assets, since it replaces a file in it. The
        // copied `layers.json` must be deleted first, because `mkfifo` fails on a path that
        // exists.
        switch (where)
        {
            case "save":
                pipe = Path.Combine(data, Data.FILE_NAME);
                break;
            case "settings":
                pipe = Path.Combine(data, StoredSettings.FILE_NAME);
                break;
            case "input":
                pipe = Path.Combine(dir, "script.txt");
                args.AddRange(["--input", pipe]);
                break;
            default:
                assets = AssetsCopy.Make(dir);
                pipe = Path.Combine(assets, "layers.json");
                File.Delete(pipe);
                break;
        }
        args.AddRange(["--assets", assets]);
        MakePipe(pipe);

        // Opening a pipe for reading waits until something opens it for writing, and nothing does
        // here. A program that opened it would hang, so it runs as its own process with a limit of
        // 30 seconds.
        ProgramProcess.Outcome run = ProgramProcess.Run(args, TimeSpan.FromSeconds(30));

        Assert.False(run.TimedOut, $"the program waited on the pipe {pipe}");
        string[] errors = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        string line = Assert.Single(errors);
        Assert.Contains(pipe, line);
        Assert.Contains("named pipe, not a regular file", line);
        // A bad save or settings file is reported and the game still runs; a bad input script or
        // data file ends it with 1.
        Assert.Equal(where is "save" or "settings" ? 0 : 1, run.ExitCode);
    }

    private static void MakePipe(string path)
    {
        using Process p = Process.Start("mkfifo", [path])!;
        // `ExitCode` may be read only after the process has ended. The check stops the test if no
        // pipe was made.
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public void AFolderGivenAsTheInputScriptIsSaidToBeAFolder()
    {
        (int code, string[] errors) = ProgramLines.Run("--headless", "--frames", "2", "--input", dir, "--data-dir", DataDir);
        // Comparing code and line as one pair shows both in a failure message.
        Assert.Equal((1, $"stonepath: {dir}: cannot read the input script: it is a folder, not a file"), (code, Assert.Single(errors)));
    }

    [Theory]
    [InlineData("--frames", "2")]
    [InlineData("--level", "1")]
    [InlineData("--data-dir", "/tmp")]
    [InlineData("--dev", null)]
    [InlineData("--headless", null)]
    public void AnOptionGivenTwiceIsRefusedRatherThanOneValueDropped(string option, string? again)
    {
        // The list already holds each tested option once, and the row appends it again, with a
        // value if it takes one. Repeating `/tmp` shows that an equal value is refused too, not
        // only a conflicting one.
        string[] args = ["--headless", "--frames", "1", "--level", "0", "--data-dir", "/tmp", "--dev", option, .. again is null ? [] : new[] { again }];
        var e = Assert.Throws<OptionException>(() => ProgramOptions.Parse(args));
        Assert.Equal($"{option} is given twice; give it once", e.Message);
        // `--help` and `-h` are two spellings of one option, so together they count as a repeat.
        Assert.Throws<OptionException>(() => ProgramOptions.Parse(["--help", "-h"]));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1000)]
    public void ALevelPastTheLastOneSaysHowManyThereAreAndStops(int pastTheLast)
    {
        string list = Path.Combine(AppContext.BaseDirectory, "Assets", "Levels", "LevelManagerData.json");
        using var levels = System.Text.Json.JsonDocument.Parse(File.ReadAllText(list));
        // The count comes from the game's own list, so adding a level does not break the test.
        // Levels count from 0, so with 5 levels the first row asks for level 5, the lowest number
        // that must fail, and the message must offer 0 to 4.
        int count = levels.RootElement.GetProperty("fields").GetProperty("lvlTemplates").GetArrayLength();
        string level = (count + pastTheLast).ToString(System.Globalization.CultureInfo.InvariantCulture);
        string data = DataDir;

        (int code, string[] errors) = ProgramLines.Run("--headless", "--frames", "2", "--level", level, "--data-dir", data);

        Assert.Equal((1, $"stonepath: --level {level}: there are {count} levels, counted from 0 (--level 0 to {count - 1})"), (code, Assert.Single(errors)));
        // The refusal must come before a save is written, or a mistyped level would leave a save
        // file behind.
        Assert.False(File.Exists(Path.Combine(data, Data.FILE_NAME)));
    }
}
