/*
 * Drives the level editor through whole program runs: a test builds an input script of timed
 * pointer and key lines, `Edit` runs it on a temporary copy of Assets, and the board file, output
 * and log are then checked. `Stroke` and `Ctrl` share a frame counter passed by reference, and
 * each moves it past the frames it used, so script parts must be built in the order they are to be
 * played. The last tests only check that conflicting or bad options are refused.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tavrin.Tests.Levels;

namespace Tavrin.Tests.Program;

/// <summary>The level editor run through the program, headless, on a copy of the game's Assets, driven by an input file.</summary>
public sealed class EditorProgramTests : IDisposable
{
    /// <summary>The board the scripted session paints, top row first; R is Ruby, S Sapphire.</summary>
    private static readonly string[] fixture =
    [
        "RRRSSS",
        "SSSRRR",
        "RRRRRR",
    ];

    /// <summary>
    /// Field initialisers run before the constructor body, so the folder exists when the
    /// constructor copies Assets into it.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("stonepath-editor-").FullName;

    public EditorProgramTests() => CopyAssets(LevelMaker.SourceAssets, Assets);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string Assets => Path.Combine(dir, "Assets");

    private string BoardFile(int level) => Path.Combine(Assets, "Resources", "Levels", $"BoardData-{level}.json");

    private static void CopyAssets(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>Runs the program in this process; returns its exit code and what it wrote to standard output and error.</summary>
    private (int Code, string Out, string Errors) Edit(int level, int frames, string script)
    {
        // The run gets two frames more than the script needs in the tests that save, so the last
        // key is handled before the program ends. The data folder lies inside `dir`, which keeps
        // the log and any save away from real ones.
        string input = Path.Combine(dir, "input.txt");
        File.WriteAllText(input, script);
        return ProgramLines.Captured("--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--edit", level.ToString(CultureInfo.InvariantCulture),
            "--assets", Assets, "--data-dir", Path.Combine(dir, "data"), "--input", input);
    }

    /// <summary>Script lines for one stroke over cells given as (column, row), starting at <paramref name="frame"/>.</summary>
    private static string Stroke(ref int frame, params (int Column, int Row)[] cells)
    {
        var s = new StringBuilder();
        for (int i = 0; i < cells.Length; i++)
        {
            // A cell is 48 pixels wide, and cell (0, 0) has its point at (64, 624). Rows count
            // upwards while the pixel Y shrinks: column 5 of row 1 is at (304, 576). One line is
            // written per frame, and the button goes up over the last cell, so a stroke of 6 cells
            // uses 7 frames. At least one cell is needed.
            s.AppendLine(CultureInfo.InvariantCulture, $"{frame++} {(i == 0 ? "down" : "move")} {64 + 48 * cells[i].Column} {624 - 48 * cells[i].Row}");
        }
        s.AppendLine(CultureInfo.InvariantCulture, $"{frame++} up {64 + 48 * cells[^1].Column} {624 - 48 * cells[^1].Row}");
        return s.ToString();
    }

    /// <summary>
    /// Both ends are included: `Row(1, 3, 5)` gives columns 3, 4 and 5 of row 1.
    /// </summary>
    private static (int, int)[] Row(int row, int from, int to) => Enumerable.Range(from, to - from + 1).Select(c => (c, row)).ToArray();

    private static string Ctrl(ref int frame, string key)
    {
        // The modifier is pressed before the key within the same frame and released in the next,
        // so the counter moves on by two.
        string text = $"{frame} press LeftControl\n{frame} key {key}\n{frame + 1} release LeftControl\n";
        frame += 2;
        return text;
    }

    private static Dictionary<string, string> Expected(string[] map)
    {
        var expected = new Dictionary<string, string>();
        for (int r = 0; r < map.Length; r++)
        {
            for (int c = 0; c < map[r].Length; c++)
            {
                // The map is written top row first but the board counts from the bottom, so the
                // first of three lines gets Y = 2. Its first letter becomes `(0.00, 2.00, 0.00)`.
                expected[$"({c}.00, {map.Length - 1 - r}.00, 0.00)"] = map[r][c] == 'R' ? "Ruby" : "Sapphire";
            }
        }
        return expected;
    }

    [Fact]
    public void A_scripted_headless_session_paints_a_six_by_three_board_undoes_its_last_stroke_and_saves_it()
    {
        int f = 5;
        var script = new StringBuilder("# the fixture's rows, one stroke each, then a stroke that is undone\n");
        // Painting starts with Ruby; one wheel step changes to Sapphire and a step back returns to
        // Ruby. Bottom row first, the strokes fill each row of the fixture in one or two parts.
        script.Append(Stroke(ref f, Row(0, 0, 5)));
        script.AppendLine(CultureInfo.InvariantCulture, $"{f++} wheel 1");
        script.Append(Stroke(ref f, Row(1, 0, 2))).Append(Stroke(ref f, Row(2, 3, 5)));
        script.AppendLine(CultureInfo.InvariantCulture, $"{f++} wheel -1");
        script.Append(Stroke(ref f, Row(1, 3, 5))).Append(Stroke(ref f, Row(2, 0, 2)));
        script.AppendLine(CultureInfo.InvariantCulture, $"{f++} wheel 1");
        // This Sapphire stroke covers two Ruby cells and ends in row 3, outside the fixture. One
        // undo must restore the old colours and remove what was added, or the saved board differs
        // from the expected one.
        script.Append(Stroke(ref f, (0, 0), (1, 0), (1, 3)));
        script.Append(Ctrl(ref f, "Z"));
        script.Append(Ctrl(ref f, "S"));

        (int code, string output, string errors) = Edit(5, f + 2, script.ToString());

        Assert.True(code == 0, errors);
        string text = File.ReadAllText(BoardFile(5));
        Assert.Equal(Expected(fixture), JsonSerializer.Deserialize<Dictionary<string, string>>(text));
        // Parsing accepts any layout, so the text itself is checked as well: one line, with no
        // space after the brace.
        Assert.DoesNotContain(text, c => c is '\n' or '\r');
        Assert.StartsWith("{\"(", text, StringComparison.Ordinal);
        Assert.Contains("Saved! 'Lvl: 5'", output);
        Assert.Contains("Saved! 'Lvl: 5'", File.ReadAllText(Path.Combine(dir, "data", "log.txt")));
        Assert.False(File.Exists(Path.Combine(dir, "data", "playerData.json")));
        Assert.Equal("", errors);
    }

    [Theory]
    [InlineData("{\"(0.00, 0.00, 0.00)\":\"Ruby\",\"(1.00, 0.00")]
    [InlineData("{\"(0.00, 0.00, 0.00)\":\"Granite\"}")]
    public void A_board_file_that_failed_to_load_is_byte_for_byte_the_same_after_the_editor_is_closed(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(BoardFile(2))!);
        File.WriteAllText(BoardFile(2), content);
        byte[] before = File.ReadAllBytes(BoardFile(2));
        int f = 5;

        (int code, _, string errors) = Edit(2, 20, Stroke(ref f, Row(0, 2, 4)));

        Assert.Equal(0, code);
        Assert.Equal(before, File.ReadAllBytes(BoardFile(2)));
        Assert.Contains(BoardFile(2), errors);
        Assert.Contains("not saved", errors);
        Assert.False(File.Exists(BoardFile(2) + ".corrupt"));
    }

    [Fact]
    public void Saving_by_hand_after_a_failed_load_keeps_the_old_file_aside_and_writes_the_painted_board()
    {
        const string BROKEN = "{\"(0.00, 0.00, 0.00)\":";
        Directory.CreateDirectory(Path.GetDirectoryName(BoardFile(2))!);
        File.WriteAllText(BoardFile(2), BROKEN);
        int f = 5;
        string script = Stroke(ref f, (1, 0));
        script += Ctrl(ref f, "S");

        Assert.Equal(0, Edit(2, f + 2, script).Code);

        Assert.Equal(BROKEN, File.ReadAllText(BoardFile(2) + ".corrupt"));
        // Only the painted cell is written; the cell at (0, 0) from the broken file must not
        // return.
        Assert.Equal("{\"(1.00, 0.00, 0.00)\":\"Ruby\"}", File.ReadAllText(BoardFile(2)));
    }

    [Theory]
    [InlineData("--scene", "Game", "leave out --scene")]
    [InlineData("--level", "1", "leave out --level")]
    public void Edit_refuses_options_that_would_pick_another_scene_or_level(string option, string value, string says)
    {
        (int code, string[] lines) = ProgramLines.Run("--edit", "1", option, value);
        // Refused options give exit code 2, unlike the 1 for bad data. Only the first line is
        // checked, so further lines may follow.
        Assert.Equal(2, code);
        Assert.Contains(says, lines[0]);
    }

    [Fact]
    public void Edit_needs_a_board_number_of_zero_or_more()
    {
        (int code, string[] lines) = ProgramLines.Run("--edit", "-2");
        // The message shows that `-2` is read as the value of `--edit` and not as another option.
        Assert.Equal(2, code);
        Assert.Contains("--edit expects 0 or more", lines[0]);
    }
}
