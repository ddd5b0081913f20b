using System.Diagnostics;
using System.Globalization;

namespace Stonepath.Levels;

/// <summary>
/// What the tool's commands do over a set of levels: write their files and solutions, or check them. Check proves
/// each level winnable (the solver finds a play within its budget), reports the fewest drags found and how long the
/// runner lasts with no input, and replays each stored solution to its win.
/// </summary>
public static class LevelCheck
{
    /// <summary>The runs the solver may make for one level.</summary>
    public const int TRIAL_BUDGET = 3000;

    /// <summary>The least time a runner left alone must last: the player must have a chance to act.</summary>
    public const float LEAST_SURVIVAL = 3f;

    /// <summary>
    /// The least time a runner left alone must last, or walk before it stands blocked, in a gentle level (the first
    /// levels, and the first of each new thing): time to look at the board, see what is ahead, find the pair and drag
    /// it, for a player who has not met the thing before. The first level's runner walks into its wall at 6.3 s.
    /// </summary>
    public const float GENTLE_SURVIVAL = 6f;

    public const string SOLUTIONS = "Levels/Solutions";

    public static string SolutionPath(string assets, int number) => Path.Combine(assets, SOLUTIONS, $"Level{number}.txt");

    /// <summary>What check found for one level.</summary>
    public sealed record Report(string Name, int? Swaps, float Alone, Ending AloneEnding, string? Problem, int Trials, Trial? Found);

    /// <summary>
    /// Checks level <paramref name="index"/> (counted from 0) of the list under <paramref name="assets"/>. A stored
    /// solution that still wins within the budget is the proof, and its swaps the fewest found (build wrote it from a
    /// search that deepens one swap at a time); only without one does the solver search again, to tell a level with
    /// no solution from one whose stored play is missing or stale.
    /// </summary>
    public static Report CheckLevel(string assets, int index, LevelDesign design)
    {
        string name = $"Level{index + 1} ({design.Name})";
        var solver = new Solver(assets, index);
        Trial alone = solver.Play([]);
        string path = SolutionPath(assets, index + 1);
        int? stored = File.Exists(path) && Replays(assets, index, path) ? Swaps(File.ReadAllText(path)) : null;
        Trial? found = stored is null ? solver.Solve(design.Budget, TRIAL_BUDGET) : null;
        int? swaps = stored ?? found?.Moves.Count;
        string? problem = null;
        if (swaps is null || swaps > design.Budget)
        {
            problem = $"no solution within {design.Budget} swaps ({solver.Trials} runs)";
        }
        else if (alone.Ending == Ending.Won)
        {
            problem = "won with no input at all: nothing to solve";
        }
        else if (alone.Ending == Ending.Lost && alone.Seconds < LEAST_SURVIVAL)
        {
            problem = $"lost after {alone.Seconds:0.0} s with no input, before the player could act";
        }
        else if (design.Gentle && alone.Seconds < GENTLE_SURVIVAL)
        {
            problem = $"a gentle level, but the runner left alone is {(alone.Ending == Ending.Lost ? "lost" : "stuck")} after {alone.Seconds:0.0} s (at least {GENTLE_SURVIVAL:0} s)";
        }
        else if (stored is null)
        {
            problem = File.Exists(path)
                ? $"the stored solution {path} no longer completes it (run: dotnet run --project tools/Levels -- build)"
                : $"no stored solution at {path} (run: dotnet run --project tools/Levels -- build)";
        }
        return new Report(name, swaps, alone.Seconds, alone.Ending, problem, solver.Trials + (File.Exists(path) ? 1 : 0), found);
    }

    /// <summary>The drags of an --input script: each is a press, a move onto the neighbour and a release; the start button is only pressed.</summary>
    public static int Swaps(string script) =>
        script.Split('\n').Count(l => !l.StartsWith('#') && l.Split(' ', StringSplitOptions.RemoveEmptyEntries) is [_, "move", ..]);

    /// <summary>True when the input script at <paramref name="path"/>, played from the start of level <paramref name="index"/>, completes it.</summary>
    public static bool Replays(string assets, int index, string path)
    {
        using LevelPlay play = LevelPlay.Replay(assets, index, File.ReadAllText(path), path);
        return play.FramesUntil(() => play.Ended, Solver.RUN_LIMIT + 600) && play.Won;
    }

    /// <summary>The solution file's text: a header saying what it is, then the drags as an --input script.</summary>
    public static string SolutionText(string name, Trial found, int frames) =>
        $"# {name}: a play that completes it with {found.Moves.Count} swap(s), found by the level tool's solver.\n"
        + $"# Replay: dotnet run --project src/App -- --headless --frames {frames} --level N-1 --input this-file\n"
        + $"# frames {frames}\n"
        + found.Script;

    /// <summary>
    /// The levels' line of the check output. A runner left alone is lost (a fall, a wall, the chaser) or stuck (it
    /// stands blocked for good, where the player's first swap is due); the seconds are until then.
    /// </summary>
    public static string Line(Report r) =>
        string.Create(CultureInfo.InvariantCulture, $"{r.Name,-20} fewest swaps {(r.Swaps?.ToString(CultureInfo.InvariantCulture) ?? "-"),2}   alone {AloneText(r),-13}   {r.Problem ?? "ok"}");

    private static string AloneText(Report r) => r.AloneEnding switch
    {
        Ending.Won => "wins",
        Ending.Blocked => string.Create(CultureInfo.InvariantCulture, $"{r.Alone,5:0.0} s stuck"),
        Ending.Lost => string.Create(CultureInfo.InvariantCulture, $"{r.Alone,5:0.0} s lost"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{r.Alone,5:0.0} s"),
    };

    /// <summary>Checks every level; one line each; returns the exit code (1 when any level fails).</summary>
    public static int Check(string assets, IReadOnlyList<LevelDesign> designs, TextWriter output)
    {
        var clock = Stopwatch.StartNew();
        int failed = 0;
        List<string> stale = LevelFiles.Stale(designs, assets);
        if (stale.Count > 0)
        {
            output.WriteLine($"out of date (run: dotnet run --project tools/Levels -- build): {string.Join(", ", stale)}");
            failed++;
        }
        var reports = new Report[designs.Count];
        Parallel.For(0, designs.Count, i => reports[i] = CheckLevel(assets, i, designs[i]));
        foreach (Report r in reports)
        {
            output.WriteLine(Line(r));
            failed += r.Problem is null ? 0 : 1;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{designs.Count} levels, {reports.Sum(r => r.Trials)} runs, {clock.Elapsed.TotalSeconds:0.0} s: {(failed == 0 ? "all good" : $"{failed} failed")}"));
        return failed == 0 ? 0 : 1;
    }

    /// <summary>Writes the level files, then solves each level whose stored solution does not complete it and writes the play found.</summary>
    public static int Build(string assets, IReadOnlyList<LevelDesign> designs, TextWriter output)
    {
        LevelFiles.Write(designs, assets);
        output.WriteLine($"wrote {designs.Count} levels and their list under {Path.Combine(assets, "Levels")}");
        int failed = 0;
        Parallel.For(0, designs.Count, i =>
        {
            string path = SolutionPath(assets, i + 1);
            if (File.Exists(path) && Replays(assets, i, path))
            {
                return;
            }
            var solver = new Solver(assets, i);
            Trial? found = solver.Solve(designs[i].Budget, TRIAL_BUDGET);
            lock (output)
            {
                if (found is null)
                {
                    output.WriteLine($"Level{i + 1}: no solution within {designs[i].Budget} swaps ({solver.Trials} runs)");
                    failed++;
                    return;
                }
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, SolutionText($"Level{i + 1}", found, found.EndAt + LevelPlay.START_AFTER + 60));
                output.WriteLine($"Level{i + 1}: solved with {found.Moves.Count} swap(s) in {solver.Trials} runs, wrote {path}");
            }
        });
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// A copy of <paramref name="assets"/> whose level list holds the shipped levels and then the maps of
    /// <paramref name="extra"/>: a level drawn apart from the game (a test's fixture) checked as a shipped one.
    /// </summary>
    public static string WithExtraLevels(string assets, IReadOnlyList<LevelDesign> designs, IReadOnlyList<LevelDesign> extra, string into)
    {
        foreach (string file in Directory.EnumerateFiles(assets, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(into, Path.GetRelativePath(assets, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
        LevelFiles.Write([.. designs, .. extra], into);
        return into;
    }

    /// <summary>Reads a level drawn in a text file: its rows, top first, and comment lines opening with "# "; the level is named after the file.</summary>
    public static LevelDesign ReadMap(string path)
    {
        // A row never holds a space, so "# " opens a comment line while a row of ground starts with '#'.
        string[] rows = File.ReadAllLines(path).Where(l => l.Length > 0 && !l.StartsWith("# ", StringComparison.Ordinal)).ToArray();
        if (rows.Length == 0)
        {
            throw new FormatException($"{path}: no rows of a level map");
        }
        return new LevelDesign(Path.GetFileNameWithoutExtension(path), rows);
    }
}
