/*
 * Builds the Linux x64 release with publish.sh, unpacks its archive in a temporary folder and
 * checks what a player would get. The fixture's constructor does the slow work and leaves the
 * paths in its properties; xUnit runs it once before the first test of the class and hands the
 * same instance to each test. The tests therefore share one unpacked release and one empty working
 * directory, and each that needs to write takes its own folder under the fixture's root. Disposing
 * the fixture after the last test deletes that root with everything in it.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Kiln.Desktop.Tests;

/// <summary>
/// Publishes the Linux x64 release once, as a player downloads it, unpacks it elsewhere and runs what was unpacked:
/// no SDK, no build output, a working directory with no Assets folder anywhere above it.
/// </summary>
public sealed partial class ReleaseFixture : IDisposable
{
    public ReleaseFixture()
    {
        Root = Directory.CreateTempSubdirectory("stonepath-release-").FullName;
        string output = Path.Combine(Root, "out");
        string log = Path.Combine(Root, "publish.log");
        // The output goes to a file, not a pipe: build servers that outlive the publish would keep a pipe open.
        var start = new ProcessStartInfo("bash") { UseShellExecute = false, WorkingDirectory = GameProgram.RepoRoot };
        // With bash -c, the first argument after the command text becomes $0 and the next $1, so
        // the output folder and the log path reach the script quoted and never become part of the
        // command text. The exec replaces the shell with publish.sh, so the process waited for
        // below is the script itself.
        foreach (string a in new[] { "-c", "exec ./publish.sh --out \"$0\" linux-x64 >\"$1\" 2>&1", output, log })
        {
            start.ArgumentList.Add(a);
        }
        // These two settings ask MSBuild's worker nodes and its server not to stay behind for a
        // later build.
        start.Environment["MSBUILDDISABLENODEREUSE"] = "1";
        start.Environment["DOTNET_CLI_USE_MSBUILD_SERVER"] = "0";
        using (Process publish = Process.Start(start)!)
        {
            if (!publish.WaitForExit(TimeSpan.FromMinutes(8)))
            {
                // The whole tree goes, since killing the script alone would leave the builds it
                // started running.
                publish.Kill(entireProcessTree: true);
                throw new InvalidOperationException("publish.sh linux-x64 did not finish within eight minutes: " + File.ReadAllText(log));
            }
            if (publish.ExitCode != 0)
            {
                throw new InvalidOperationException($"publish.sh linux-x64 failed ({publish.ExitCode}): {File.ReadAllText(log)}");
            }
        }
        // The version is read from the project file, so the names below follow it:
        // <Version>1.2.3</Version> gives stonepath-1.2.3-linux-x64.tar.gz. The archive and its top
        // folder must both carry this name, or the unpacking and the tests will not find them.
        Version = VersionElement().Match(File.ReadAllText(Path.Combine(GameProgram.RepoRoot, "src", "App", "App.csproj"))).Groups[1].Value;
        Archive = Path.Combine(output, $"stonepath-{Version}-linux-x64.tar.gz");
        string unpacked = Path.Combine(Root, "unpacked somewhere");
        // tar's -C does not create the folder it changes to, so it has to exist first.
        Directory.CreateDirectory(unpacked);
        GameProgram.Tool("tar", "-xzf", Archive, "-C", unpacked);
        Folder = Path.Combine(unpacked, $"stonepath-{Version}-linux-x64");
        Elsewhere = Path.Combine(Root, "elsewhere");
        Directory.CreateDirectory(Elsewhere);
    }

    public string Root { get; }

    public string Version { get; }

    public string Archive { get; }

    /// <summary>The unpacked release (its name has a space, as a player's folders may).</summary>
    public string Folder { get; }

    public string Program => Path.Combine(Folder, "stonepath");

    /// <summary>An empty working directory away from the release and the repository.</summary>
    public string Elsewhere { get; }

    public void Dispose() => Directory.Delete(Root, recursive: true);

    [GeneratedRegex(@"<Version>([^<]+)</Version>")]
    private static partial Regex VersionElement();
}

/// <summary>The published Linux release: what its archive holds and that the unpacked program plays the game.</summary>
public sealed class ReleaseTests(ReleaseFixture release) : IClassFixture<ReleaseFixture>
{
    /// <summary>
    /// Makes a folder for one test's files under the shared root. Names must differ between tests:
    /// an existing folder is accepted silently, and its old saves and logs would be seen by the
    /// second user.
    /// </summary>
    private string DataFolder(string name)
    {
        string folder = Path.Combine(release.Root, name);
        Directory.CreateDirectory(folder);
        return folder;
    }

    [Fact]
    public void TheArchiveHoldsTheProgramTheAssetsTheFontWithItsLicenceTheReadMeAndTheDesktopEntry()
    {
        string top = $"stonepath-{release.Version}-linux-x64/";
        string[] listing = GameProgram.Tool("tar", "-tvzf", release.Archive).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A verbose listing line starts with the mode and ends with the path, so the last
        // space-separated field is the name. This holds only while no packed name has a space.
        string[] names = listing.Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[^1]).ToArray();
        Assert.All(names, n => Assert.StartsWith(top, n));

        string[] expected = ["stonepath", "libSDL2-2.0.so.0", "libopenal.so", "README.txt", "Fonts/DejaVuSans.ttf", "Fonts/LICENSE.txt",
            "stonepath.desktop", "stonepath.png", "install-desktop-entry.sh"];
        string sourceAssets = Path.Combine(GameProgram.RepoRoot, "Assets");
        string[] assets = Directory.GetFiles(sourceAssets, "*", SearchOption.AllDirectories)
            .Select(f => "Assets/" + Path.GetRelativePath(sourceAssets, f).Replace('\\', '/')).ToArray();
        // A leading '-' marks a regular file, which leaves out the folder entries. The slice drops
        // the top folder, already checked on every name: stonepath-1.2.3-linux-x64/README.txt
        // becomes README.txt.
        string[] files = listing.Where(l => l.StartsWith('-')).Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[^1][top.Length..]).ToArray();
        // The lists must be equal, so a stray file fails the test as a missing one does. Both are
        // sorted because neither tar nor the directory search promises an order.
        Assert.Equal(expected.Concat(assets).Order(StringComparer.Ordinal), files.Order(StringComparer.Ordinal));

        // The program and the desktop-entry installer can be started; the rest are plain files.
        Assert.All(listing.Where(l => l.EndsWith("/stonepath", StringComparison.Ordinal) || l.EndsWith(".sh", StringComparison.Ordinal)),
            l => Assert.StartsWith("-rwx", l));
        Assert.Equal(File.ReadAllBytes(Path.Combine(GameProgram.RepoRoot, "src", "Engine.Desktop", "Fonts", "DejaVuSans.ttf")),
            File.ReadAllBytes(Path.Combine(release.Folder, "Fonts", "DejaVuSans.ttf")));
        Assert.Contains("Bitstream Vera", File.ReadAllText(Path.Combine(release.Folder, "Fonts", "LICENSE.txt")));
        string readMe = File.ReadAllText(Path.Combine(release.Folder, "README.txt"));
        Assert.All(new[] { "./stonepath", "F11", "~/.local/share/stonepath", "%APPDATA%", "Application Support" }, s => Assert.Contains(s, readMe));

        var icon = new Picture(Path.Combine(release.Folder, "stonepath.png"));
        Assert.Equal((256, 256), (icon.Width, icon.Height));
        Assert.True(icon.DistinctColours() > 8, "the icon is a picture, not a blank");
    }

    [Fact]
    public void TheDesktopEntryInstallerPointsTheMenuAtTheUnpackedProgramAndItsIcon()
    {
        string data = DataFolder("xdg-data");
        var start = new ProcessStartInfo(Path.Combine(release.Folder, "install-desktop-entry.sh"))
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = release.Elsewhere,
        };
        // Sends the entry into the test's folder, away from the menu of the user running the
        // tests.
        start.Environment["XDG_DATA_HOME"] = data;
        using (Process install = Process.Start(start)!)
        {
            string errors = install.StandardError.ReadToEnd();
            install.WaitForExit();
            Assert.True(install.ExitCode == 0, errors);
        }
        string[] entry = File.ReadAllLines(Path.Combine(data, "applications", "stonepath.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        Assert.Contains("Type=Application", entry);
        Assert.Contains("Name=Stonepath", entry);
        // The folder's name has a space: Exec quotes the path, and it names the program that was unpacked.
        Assert.Contains($"Exec=\"{release.Program}\"", entry);
        // Exactly one Icon line may exist; what follows "Icon=" is opened as a path and compared
        // by content, so it may name the unpacked picture or a copy of it.
        string icon = Assert.Single(entry, l => l.StartsWith("Icon=", StringComparison.Ordinal))["Icon=".Length..];
        Assert.Equal(File.ReadAllBytes(Path.Combine(release.Folder, "stonepath.png")), File.ReadAllBytes(icon));
    }

    [Fact]
    public void TheUnpackedProgramRuns120FramesHeadlessAndTellsItsVersion()
    {
        GameProgram.Outcome version = GameProgram.RunProgram(release.Program, release.Elsewhere, "--version");
        Assert.Equal((0, $"stonepath {release.Version}"), (version.ExitCode, version.Output.Trim()));

        string data = DataFolder("headless-data");
        GameProgram.Outcome run = GameProgram.RunProgram(release.Program, release.Elsewhere, "--headless", "--frames", "120", "--data-dir", data);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        // The whole text is compared, so a new field, another order or added spaces in the save
        // also fails here.
        Assert.Equal("""{"diamonds":0,"coins":0,"score":0,"lvl":0}""", File.ReadAllText(Path.Combine(data, "playerData.json")));
        string first = File.ReadLines(Path.Combine(data, "log.txt")).First();
        // The expected text stops after ".NET ", leaving the runtime's version free.
        Assert.Contains($"[info] Stonepath {release.Version} (linux-x64, .NET ", first);
        // The working directory is shared by the tests of this class, so a file dropped there by
        // an earlier one fails this check too.
        Assert.Empty(Directory.GetFileSystemEntries(release.Elsewhere));
    }

    [Fact]
    public void TheUnpackedProgramShowsTheFirstLevelInItsWindow()
    {
        Display.Require();
        string data = DataFolder("window-data");
        string shot = Path.Combine(data, "level.png");
        GameProgram.Outcome run = GameProgram.RunProgram(release.Program, release.Elsewhere,
            "--frames", "120", "--screenshot", shot, "--data-dir", data, "--seed", "3");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        // The picture is judged by the same check that the level window's tests use, so a change
        // to that check also changes what is asked of the release.
        LevelWindowTests.AssertShowsTheFirstLevel(new Picture(shot));
    }
}
