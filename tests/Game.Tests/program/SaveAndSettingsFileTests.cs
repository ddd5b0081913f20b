/*
 * Runs the program headless on a temporary data folder and then compares the save, the settings,
 * the log and the exit code with what each disturbance should leave behind. The usual path is to
 * prepare files in the folder, start a run through PlayKeys or ProgramLines.Run, and read the
 * files back afterwards. Two tests work on a Data record directly, for arithmetic at the limits of
 * int. The last test needs a real second process, since it is about two copies holding one folder
 * at the same time.
 */
using System.Text.Json;
using Kiln;

namespace Tavrin.Tests.Program;

/// <summary>
/// The save and the settings files under hostile conditions, through the program itself: values at their limits,
/// files that are links, repeated keys, read-only files, writes that fail, leftovers of killed runs, a second copy.
/// </summary>
public sealed class SaveAndSettingsFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("stonepath-savefile-").FullName;

    public void Dispose()
    {
        // A file still marked read-only can make the recursive delete fail, so the attributes are
        // cleared first.
        foreach (string f in Directory.GetFiles(dir, "*", SearchOption.AllDirectories))
        {
            File.SetAttributes(f, FileAttributes.Normal);
        }
        Directory.Delete(dir, recursive: true);
    }

    private string Save => Path.Combine(dir, Data.FILE_NAME);

    private string Settings => Path.Combine(dir, StoredSettings.FILE_NAME);

    /// <summary>Plays <paramref name="frames"/> frames with the development keys live, tapping each key at its frame.</summary>
    private (int Code, string[] Errors) PlayKeys(int frames, params (int Frame, string Key)[] keys)
    {
        string script = Path.Combine(dir, "keys.txt");
        // One line per key in the input script's format: (3, "D") becomes "3 key D".
        File.WriteAllLines(script, keys.Select(k => $"{k.Frame} key {k.Key}"));
        return ProgramLines.Run("--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--dev",
            "--input", script, "--data-dir", dir);
    }

    private string[] LogErrors() => File.ReadAllLines(Path.Combine(dir, "log.txt")).Where(l => l.Contains("[error]", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Reads the file from disk, so the result is what was stored and not what a record in memory
    /// holds. A missing or non-integer counter throws and fails the test.
    /// </summary>
    private static (int Diamonds, int Coins) Counters(string path)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
        return (doc.RootElement.GetProperty("diamonds").GetInt32(), doc.RootElement.GetProperty("coins").GetInt32());
    }

    [Fact]
    public void CoinsAndDiamondsAddedNearTheLimitStopThereAndAreSavedSo()
    {
        // Diamonds start 6 below int.MaxValue (2147483647) and coins 47 below. One D adds 10
        // diamonds, which would already overflow, and the two C presses together have to carry the
        // coins over the limit.
        File.WriteAllText(Save, """{"diamonds":2147483641,"coins":2147483600,"score":0,"lvl":0}""");

        Assert.Equal(0, PlayKeys(8, (3, "C"), (4, "D"), (6, "C")).Code);

        Assert.Equal((int.MaxValue, int.MaxValue), Counters(Save));
    }

    [Theory]
    [InlineData(int.MaxValue - 1, 5, int.MaxValue)]
    [InlineData(int.MinValue + 1, -5, int.MinValue)]
    [InlineData(-3, 5, 2)]
    [InlineData(0, int.MinValue, int.MinValue)]
    public void AddingToACounterSaturatesAtTheLimitsOfItsType(int start, int amount, int expected)
    {
        // Both counters get the same start and amount, so one expected value serves for the two.
        // The row -3 + 5 = 2 shows that ordinary sums are untouched, and 0 + int.MinValue that the
        // limit itself can be reached exactly.
        Data d = Data.FromJson($$"""{"diamonds":{{start}},"coins":{{start}}}""");
        d.AddDiamonds(amount);
        d.AddCoins(amount);
        Assert.Equal((expected, expected), (d.Diamonds, d.Coins));
    }

    [Fact]
    public void PayingANegativePriceCannotWrapTheCountersRound()
    {
        Data d = Data.FromJson("""{"diamonds":2147483000,"coins":-2147483000}""");
        // The first argument is the coin price and the second the diamond price, both subtracted.
        // Coins: -2147483000 - 2147483647 lies below the range and stops at int.MinValue.
        // Diamonds: subtracting int.MinValue adds 2147483648, which stops at int.MaxValue.
        d.Buy(int.MaxValue, int.MinValue);
        Assert.Equal((int.MaxValue, int.MinValue), (d.Diamonds, d.Coins));
    }

    [Fact]
    public void ASaveAndSettingsThatAreLinksAreWrittenThroughToTheirTargetsAndStayLinks()
    {
        // The targets get a folder of their own and names that differ from the links', so the
        // listing at the end shows exactly what a run left beside them.
        string synced = Directory.CreateDirectory(Path.Combine(dir, "synced")).FullName;
        string saveTarget = Path.Combine(synced, "progress.json");
        string settingsTarget = Path.Combine(synced, "device.json");
        File.WriteAllText(saveTarget, """{"diamonds":5,"coins":0,"score":0,"lvl":1}""");
        File.WriteAllText(settingsTarget, "{}");
        File.CreateSymbolicLink(Save, saveTarget);
        File.CreateSymbolicLink(Settings, settingsTarget);

        Assert.Equal(0, PlayKeys(6, (3, "D")).Code);

        // Replacing the path with a new file would turn the link into a plain file, and LinkTarget
        // would then be null.
        Assert.Equal(saveTarget, new FileInfo(Save).LinkTarget);
        Assert.Equal(settingsTarget, new FileInfo(Settings).LinkTarget);
        Assert.Equal((15, 0), Counters(saveTarget));
        Assert.Contains("first-start", File.ReadAllText(settingsTarget));
        // Two names and no third: no temporary file stays behind in the targets' folder.
        Assert.Equal(["device.json", "progress.json"], Directory.GetFiles(synced).Select(Path.GetFileName).Order());
    }

    [Theory]
    [InlineData(Data.FILE_NAME, """{"diamonds":5,"coins":1,"score":0,"lvl":2,"lvl":0}""", "'lvl' appears twice")]
    [InlineData(StoredSettings.FILE_NAME, """{"is-GameData-first-start":1,"is-GameData-first-start":0}""", "appears twice")]
    public void ASaveOrSettingsWithAKeyGivenTwiceIsUnreadableKeptAsideAndLogged(string file, string text, string problem)
    {
        string path = Path.Combine(dir, file);
        File.WriteAllText(path, text);

        Assert.Equal(0, ProgramLines.Run("--headless", "--frames", "2", "--data-dir", dir).Code);

        // The copy must equal the input to the letter, so that the player's data can still be
        // recovered by hand.
        Assert.Equal(text, File.ReadAllText(path + ".corrupt"));
        string error = Assert.Single(LogErrors());
        Assert.Contains(path, error);
        Assert.Contains(problem, error);
    }

    [Fact]
    public void ASaveItsOwnerMadeReadOnlyIsKeptAsItIsAndTheRunSaysSoOnce()
    {
        const string GOOD = """{"diamonds":5,"coins":0,"score":0,"lvl":0}""";
        File.WriteAllText(Save, GOOD);
        new FileInfo(Save).IsReadOnly = true;

        // Diamonds added, a restart (a fresh record reads the file again), more diamonds.
        Assert.Equal(0, PlayKeys(30, (3, "D"), (5, "D"), (8, "R"), (20, "D")).Code);

        // Three presses of D would have raised the diamonds, so unchanged text shows that none of
        // those saves reached the file.
        Assert.Equal(GOOD, File.ReadAllText(Save));
        Assert.True(new FileInfo(Save).IsReadOnly);
        // Assert.Single makes this a rule about repetition too: the later saves and the restart
        // must not log the problem again.
        Assert.Contains("read-only", Assert.Single(LogErrors()));
    }

    [Fact]
    public void ASaveThatCannotBeWrittenIsLoggedOnceInARunOfManySaves()
    {
        // A folder where the save should be: no save can ever replace it.
        Directory.CreateDirectory(Save);

        Assert.Equal(0, PlayKeys(30, (3, "D"), (4, "C"), (5, "D"), (8, "R"), (20, "D")).Code);

        Assert.True(Directory.Exists(Save));
        // Two errors at most may name the path, and the next assertion allows no more than one of
        // them to be a failed save, however many keys were pressed.
        Assert.InRange(LogErrors().Count(l => l.Contains(Save, StringComparison.Ordinal)), 1, 2);
        Assert.True(LogErrors().Count(l => l.Contains("Could not save", StringComparison.Ordinal)) <= 1, string.Join('\n', LogErrors()));
    }

    [Fact]
    public void TheTemporaryFilesOfAKilledRunAreRemovedAtTheNextStartAndNothingElseIs()
    {
        // The name pattern that is cleaned up: a dot, the name of the stored file, a number, 32
        // hexadecimal digits and ".tmp".
        string[] leftovers =
        [
            $".{Data.FILE_NAME}.4242.0123456789abcdef0123456789abcdef.tmp",
            $".{StoredSettings.FILE_NAME}.17.fedcba9876543210fedcba9876543210.tmp",
        ];
        // Each name misses the pattern in one respect: no hexadecimal part, another ending, no
        // stored file's name, or something after ".tmp". Widening the clean-up so far that it
        // takes one of them would delete a player's files.
        string[] others =
        [
            $".{Data.FILE_NAME}.4242.not-one-of-ours.tmp",
            $"{Data.FILE_NAME}.corrupt",
            "notes.tmp",
            $".{Data.FILE_NAME}.4242.0123456789abcdef0123456789abcdef.tmp.bak",
        ];
        foreach (string name in leftovers.Concat(others))
        {
            File.WriteAllText(Path.Combine(dir, name), "x");
        }

        Assert.Equal(0, ProgramLines.Run("--headless", "--frames", "2", "--data-dir", dir).Code);

        Assert.All(leftovers, n => Assert.False(File.Exists(Path.Combine(dir, n)), n));
        Assert.All(others, n => Assert.True(File.Exists(Path.Combine(dir, n)), n));
    }

    [Fact]
    public void ASecondCopyOnADataFolderInUseSaysSoAndStopsAndAKilledCopyLeavesItFree()
    {
        // The frame count is large enough that the first copy is still running when the second
        // starts; it ends by being killed below.
        using var first = System.Diagnostics.Process.Start(ProgramProcess.StartInfo(["--headless", "--frames", "100000000", "--data-dir", dir]))!;
        try
        {
            // Running once it has written its start event.
            var started = System.Diagnostics.Stopwatch.StartNew();
            // Starting the second copy too early would let it win the folder. The wait gives up
            // after 30 seconds, so a first copy that never gets going cannot hang the test.
            while (!File.Exists(Path.Combine(dir, Analytics.FILE_NAME)) && started.Elapsed < TimeSpan.FromSeconds(30))
            {
                Thread.Sleep(20);
            }
            string before = File.ReadAllText(Save);

            (int code, string[] errors) = ProgramLines.Run("--headless", "--frames", "2", "--level", "2", "--data-dir", dir);

            Assert.Equal(1, code);
            Assert.Equal($"stonepath: the data folder {dir} is in use by another copy of the game; close it first", Assert.Single(errors));
            // The refused copy asked for level 2, so an unchanged save shows that it stopped
            // before touching the data.
            Assert.Equal(before, File.ReadAllText(Save));
        }
        finally
        {
            // Waiting after the kill matters: until the process is gone it may still hold the
            // folder, and both the run below and the clean-up in Dispose need it released.
            first.Kill();
            first.WaitForExit();
        }
        Assert.Equal(0, ProgramLines.Run("--headless", "--frames", "2", "--data-dir", dir).Code);
    }
}
