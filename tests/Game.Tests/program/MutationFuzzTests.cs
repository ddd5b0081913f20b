/*
 * Spoils one input of the program per case, runs the program on it and sorts the ending into
 * clean, refused with one line, or failed. The loop picks a kind of case at random; the matching
 * method writes the spoilt input and returns the arguments, Play runs them on a thread of its own,
 * and Judge reads the exit code, both output streams and the log. The cases share one copy of the
 * assets, so a spoilt data file is put back after its case, while each case has its own data
 * folder, deleted once judged. Failures are gathered and asserted together at the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Kiln;
using Stonepath.App;
using Xunit.Abstractions;

namespace Tavrin.Tests.Program;

/// <summary>
/// A seeded mutation fuzz of every parser the program has: the data files under Assets, the save, the settings,
/// input scripts and the program's options. Every case must end in a clean run or in one line saying what is
/// wrong; none in a stack trace (thrown, printed or logged) or a hang. In CI it runs for a minute from a fixed
/// seed; STONEPATH_FUZZ_SECONDS=N runs for N seconds and STONEPATH_FUZZ_SEED=S starts from another seed.
/// A failing case is printed with its number and edits; a crash found this way becomes a fixture in the tests.
/// </summary>
public sealed partial class MutationFuzzTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Limits when a new case may start; a case already running is let finish, so the test can last
    /// a little longer.
    /// </summary>
    private const int CI_SECONDS = 60;
    private const int SEED = 18;
    private const int MOST_FAILURES_SHOWN = 10;
    private static readonly TimeSpan caseTimeout = TimeSpan.FromSeconds(30);

    private const string SAVE = """{"diamonds":12,"coins":3,"score":7,"lvl":2}""";
    /// <summary>
    /// The last line falls on frame 20, so the 25 frames of ScriptCase reach each line of the
    /// unspoilt script.
    /// </summary>
    private const string SCRIPT = "# a bit of everything\n3 down 640 624\n4 up 640 624\n10 down 700 430\n12 move 750 430\n14 up 750 430\n"
        + "15 key D\n16 key C\n17 press Left\n18 release Left\n19 wheel -1\n20 key N\n";

    private readonly string dir = Directory.CreateTempSubdirectory("stonepath-fuzz-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private sealed record Case(string Kind, string Account, string[] Args, string DataDir);

    [Fact]
    public void EveryMutatedInputEndsInACleanRunOrOneClearLine()
    {
        // Null means the variable is not set; zero, a negative number or text throws and fails the
        // test before any case runs.
        long? seconds = ProbeBudget.FromEnvironment("STONEPATH_FUZZ_SECONDS");
        int seed = (int)(ProbeBudget.FromEnvironment("STONEPATH_FUZZ_SEED") ?? SEED);
        TimeSpan budget = TimeSpan.FromSeconds(seconds ?? CI_SECONDS);
        string assets = AssetsCopy.Make(dir);
        // The order in which a folder lists its files is not fixed, so they are sorted by ordinal;
        // otherwise the same seed could pick different files on different machines.
        string[] dataFiles = [.. Directory.GetFiles(assets, "*.json", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(assets, f)).Order(StringComparer.Ordinal)];
        var pristine = dataFiles.ToDictionary(f => f, f => File.ReadAllBytes(Path.Combine(assets, f)));
        // Has to come before the loop, while the assets are still unspoilt, because the start that
        // makes these settings must succeed.
        byte[] settings = StartedSettings(assets);

        var failures = new List<string>();
        var kinds = new Dictionary<string, int>();
        var endings = new Dictionary<string, int>();
        var clock = Stopwatch.StartNew();
        int n = 0;
        for (; clock.Elapsed < budget && failures.Count < MOST_FAILURES_SHOWN; n++)
        {
            // Each case has its own generator, so its choices do not depend on how many numbers
            // earlier cases drew. With seed 18, case 0 uses 18,000,054 and case 1 uses 18,000,055.
            // A large seed may wrap round, which does no harm here.
            var random = new Random(unchecked((seed * 1_000_003) + n));
            string data = Path.Combine(dir, "data", n.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(data);
            // Stays null unless the case changes the shared assets copy, which only DataFileCase
            // does.
            string? spoilt = null;
            // Of ten equal draws, five spoil a data file, one the save, one the settings, two a
            // script and one the options.
            Case c = random.Next(10) switch
            {
                < 5 => DataFileCase(random, assets, dataFiles, pristine, data, out spoilt),
                5 => SaveCase(random, assets, data, Encoding.UTF8.GetBytes(SAVE), "save", Path.Combine(data, Data.FILE_NAME)),
                6 => SaveCase(random, assets, data, settings, "settings", Path.Combine(data, StoredSettings.FILE_NAME)),
                7 or 8 => ScriptCase(random, assets, data),
                _ => OptionsCase(random, assets, data),
            };
            kinds[c.Kind] = kinds.GetValueOrDefault(c.Kind) + 1;
            (string ending, string? problem) = Judge(Play(c.Args), data);
            endings[ending] = endings.GetValueOrDefault(ending) + 1;
            if (problem is not null)
            {
                failures.Add($"case {n} (seed {seed}), {c.Kind}: {c.Account}\n  args: {string.Join(' ', c.Args)}\n  {problem}");
            }
            if (spoilt is not null)
            {
                // Without this the damage would pile up in the shared copy, and the account of a
                // later failure would no longer explain it.
                File.WriteAllBytes(Path.Combine(assets, spoilt), pristine[spoilt]);
            }
            // Comes after Judge, which reads log.txt from this folder.
            Directory.Delete(data, recursive: true);
        }

        // Written before the assertion, so the tally also appears when the test fails.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{n} cases in {clock.Elapsed.TotalSeconds:F0} s from seed {seed}; ")
            + string.Join(", ", kinds.OrderBy(k => k.Key).Select(k => $"{k.Key} {k.Value}")) + "; endings: "
            + string.Join(", ", endings.OrderBy(k => k.Key).Select(k => $"{k.Key} {k.Value}")) + $"; {failures.Count} failures");
        Assert.True(failures.Count == 0, string.Join("\n\n", failures));
    }

    private Case DataFileCase(Random random, string assets, string[] files, Dictionary<string, byte[]> pristine, string data, out string file)
    {
        // Edits start from the bytes in memory, and the name goes out through the out parameter so
        // that the loop can restore the file.
        file = files[random.Next(files.Length)];
        (byte[] bytes, string account) = random.Next(2) == 0 ? Mutations.Bytes(random, pristine[file]) : Mutations.Tree(random, pristine[file]);
        File.WriteAllBytes(Path.Combine(assets, file), bytes);
        // A file whose name ends in Demo.json is tried with the Demo scene; for the others --scene
        // is left out.
        string[] scene = file.EndsWith("Demo.json", StringComparison.Ordinal) ? ["--scene", "Demo"] : [];
        string level = random.Next(5).ToString(CultureInfo.InvariantCulture);
        return new Case("data file", $"{file}: {account}", ["--headless", "--frames", "6", "--level", level, .. scene, "--assets", assets, "--data-dir", data], data);
    }

    /// <summary>
    /// Serves both the save and the settings: the spoilt bytes are put at the given path in the
    /// data folder before the start, so the program meets them as files left by an earlier run.
    /// </summary>
    private Case SaveCase(Random random, string assets, string data, byte[] original, string kind, string path)
    {
        (byte[] bytes, string account) = random.Next(2) == 0 ? Mutations.Bytes(random, original) : Mutations.Tree(random, original);
        File.WriteAllBytes(path, bytes);
        string keys = Path.Combine(data, "keys.txt");
        // The keys come on frames 2 to 4 of 8, so the game also has to act on what it loaded and
        // run on afterwards.
        File.WriteAllText(keys, "2 key D\n3 key C\n4 key N\n");
        return new Case(kind, account, ["--headless", "--frames", "8", "--dev", "--input", keys, "--assets", assets, "--data-dir", data], data);
    }

    /// <summary>
    /// Uses byte edits only, since a script is not JSON and has no tree to edit.
    /// </summary>
    private Case ScriptCase(Random random, string assets, string data)
    {
        (byte[] bytes, string account) = Mutations.Bytes(random, Encoding.UTF8.GetBytes(SCRIPT));
        string script = Path.Combine(data, "script.txt");
        File.WriteAllBytes(script, bytes);
        return new Case("input script", account, ["--headless", "--frames", "25", "--dev", "--input", script, "--assets", assets, "--data-dir", data], data);
    }

    /// <summary>
    /// Makes one to three edits to a valid command line, then adjusts the result so that it cannot
    /// open a window, run long or write outside the case's folder.
    /// </summary>
    private Case OptionsCase(Random random, string assets, string data)
    {
        string script = Path.Combine(data, "script.txt");
        File.WriteAllText(script, SCRIPT);
        // A plain file to offer where a folder is expected; the value ending in "below" asks for a
        // folder underneath it.
        string file = Path.Combine(data, "a-file");
        File.WriteAllText(file, "x");
        // Mixes empty and blank text, numbers at and beyond the int range (2147483648 is
        // int.MaxValue + 1), a digit that is not ASCII, scene names, paths and option names, so
        // that an option can end up where a value belongs.
        string[] values =
        [
            "", " ", "-1", "0", "1", "7", "2147483648", "99999999999", "abc", "--", "-", "-h", "--help", "--bogus", "1e3", "0x10", "\u0663", "+5",
            "Demo", "Game", "Showcase", "Patrols", "Nope", file, Path.Combine(file, "below"), Path.Combine(data, "new folder"), script, assets,
            "--frames", "--level", "--seed", "--scene", "--input", "--data-dir", "--assets", "--dev", "--screenshot", "shot.png",
        ];
        var args = new List<string> { "--frames", "4", "--level", "1", "--seed", "5", "--input", script, "--dev", "--scene", "Game", "--assets", assets, "--data-dir", data };
        var account = new List<string>();
        int edits = random.Next(1, 4);
        for (int e = 0; e < edits; e++)
        {
            // Picks an option or a value alike. Dropping the 4 after --frames, for example, leaves
            // --level where the number should be.
            int at = random.Next(args.Count);
            switch (random.Next(4))
            {
                case 0 when args.Count > 0:
                    account.Add($"drop '{args[at]}'");
                    args.RemoveAt(at);
                    break;
                case 1:
                    account.Add($"repeat '{args[at]}'");
                    args.Insert(at, args[at]);
                    break;
                case 2:
                    string v = values[random.Next(values.Length)];
                    account.Add($"'{args[at]}' to '{v}'");
                    args[at] = v;
                    break;
                default:
                    string w = values[random.Next(values.Length)];
                    account.Add($"insert '{w}' at {at}");
                    args.Insert(at, w);
                    break;
            }
        }
        // Always without a window, never for long, and never in the player's own data folder.
        args.Insert(0, "--headless");
        try
        {
            // Parsed here only to learn what the edited line would ask for; the program parses it
            // again when it runs.
            ProgramOptions parsed = ProgramOptions.Parse(args);
            if (parsed.Frames > 50)
            {
                // Appended, not edited in place, so the limit relies on a later --frames
                // overriding an earlier one.
                args.AddRange(["--frames", "50"]);
            }
            if (parsed.DataDir is null)
            {
                // The edits may have removed the folder option; without this the run would use the
                // default data folder.
                args.AddRange(["--data-dir", data]);
            }
            else if (!Path.IsPathRooted(parsed.DataDir))
            {
                // A made-up relative folder would be made beside the tests.
                args[args.LastIndexOf(parsed.DataDir)] = Path.Combine(data, parsed.DataDir);
            }
        }
        catch (OptionException)
        {
            // Refused as it is: that is what is being tried.
        }
        return new Case("options", string.Join(", ", account), [.. args], data);
    }

    /// <summary>The settings a first start leaves, as the original the settings fuzz spoils.</summary>
    private byte[] StartedSettings(string assets)
    {
        string data = Directory.CreateDirectory(Path.Combine(dir, "first")).FullName;
        Assert.Equal(0, Play(["--headless", "--frames", "3", "--assets", assets, "--data-dir", data]).Code);
        return File.ReadAllBytes(Path.Combine(data, StoredSettings.FILE_NAME));
    }

    /// <summary>
    /// After a hang the code is -1 and both texts are empty; after an exception the code is also
    /// -1, and Thrown holds it.
    /// </summary>
    private sealed record Run(int Code, string Output, string Errors, Exception? Thrown, bool Hung);

    /// <summary>The program in this process, on a thread of its own so that a hang is seen rather than suffered.</summary>
    private static Run Play(string[] args)
    {
        (int Code, string Out, string Errors) ran = (-1, "", "");
        // The worker writes these two variables and this thread reads them only after Join has
        // returned true, so no lock is needed. After a timeout they are not read.
        Exception? thrown = null;
        // A background thread, so a run that hangs does not keep the test process alive.
        var worker = new Thread(() =>
        {
            try
            {
                // An exception that escaped this thread would end the whole test process, so it is
                // caught and handed to Judge.
                ran = ProgramLines.Captured(args);
            }
            catch (Exception e)
            {
                thrown = e;
            }
        })
        { IsBackground = true };
        worker.Start();
        return worker.Join(caseTimeout) ? new Run(ran.Code, ran.Out, ran.Errors, thrown, false) : new Run(-1, "", "", null, true);
    }

    /// <summary>How the case ended, and what is wrong with that if anything.</summary>
    private static (string Ending, string? Problem) Judge(Run run, string data)
    {
        if (run.Hung)
        {
            return ("hang", $"no end after {caseTimeout.TotalSeconds} s");
        }
        if (run.Thrown is { } e)
        {
            return ("thrown", $"a stack trace: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
        string log = Path.Combine(data, "log.txt");
        // A run refused early may leave no log, which counts as empty text.
        string logged = File.Exists(log) ? File.ReadAllText(log) : "";
        foreach (string text in new[] { run.Errors, run.Output, logged })
        {
            if (TraceLine().Match(text) is { Success: true } m)
            {
                return ("trace", $"a stack trace in the output: {Around(text, m.Index)}");
            }
        }
        string[] lines = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Counts only lines with the program's own prefix, so other lines on standard error do not
        // affect the count.
        int said = lines.Count(l => l.StartsWith("stonepath: ", StringComparison.Ordinal));
        // Exit 0 passes whatever else was written. Exit 1 or 2 passes with exactly one prefixed
        // line; with none or two, or with any other code, the case fails.
        return run.Code switch
        {
            0 => ("clean", null),
            1 or 2 when said == 1 => ($"one line (exit {run.Code})", null),
            _ => ($"exit {run.Code}", $"exit {run.Code} with {said} 'stonepath:' lines:\n{run.Errors}"),
        };
    }

    /// <summary>
    /// Cuts out up to 400 characters before the match and 600 after it, held within the text: a
    /// match at 100 in a text of 300 gives the whole text.
    /// </summary>
    private static string Around(string text, int at)
    {
        int from = Math.Max(0, at - 400);
        return text[from..Math.Min(text.Length, at + 600)];
    }

    /// <summary>
    /// Multiline lets ^ match at each line, so a stack frame is found anywhere in the text. A
    /// message containing "Exception: " counts as a trace too, so the program's one-line errors
    /// must not use those words.
    /// </summary>
    [GeneratedRegex(@"^\s+at [^\n]+\)|Exception: |--- End of", RegexOptions.Multiline)]
    private static partial Regex TraceLine();
}
