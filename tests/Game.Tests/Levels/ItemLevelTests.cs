/*
 * Plays the crate level with simulated clicks and drags, and checks that clearing the crates, not
 * reaching the finish, wins it. LevelRun records the input as a script, which the first test then
 * feeds to the real program in a separate data folder, comparing the exit code, analytics and save
 * with the played run. The second test follows the burst objects left by cleared crates and checks
 * that a restart brings the crates back. Both count live scene objects through CratesLeft and
 * Bursts.
 */
using System.Globalization;
using System.Text.Json;
using Kiln;

namespace Tavrin.Tests.Levels;

/// <summary>The level won by its crates, played headless through the pointer and replayed by the program from an input script.</summary>
public sealed class ItemLevelTests : IDisposable
{
    /// <summary>The crate level, counted from 0 as the save stores it.</summary>
    private const int LEVEL = 3;

    /// <summary>
    /// Each run takes its own subfolder through Folder, so saves and analytics from one cannot leak
    /// into another.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("stonepath-items-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string Folder(string name) => Directory.CreateDirectory(Path.Combine(dir, name)).FullName;

    /// <summary>
    /// A destroyed object stays alive until the frame ends, so crates already marked for removal
    /// are left out; otherwise the count would lag behind the swap.
    /// </summary>
    private static int CratesLeft(LevelRun run) => run.Runtime.Scene.FindAll<ItemBase>().Count(i => i.IsAlive && !i.Owner.IsDestroyRequested);

    private static List<SceneObject> Bursts(LevelRun run) => run.Runtime.Scene.AllObjects().Where(o => o.Name == "Burst" && o.IsAlive).ToList();

    [Fact]
    public void ClearingEveryCrateCompletesTheLevelAndTheProgramReplaysTheDragsToTheSameEnd()
    {
        string script;
        long frames;
        // The block closes the played run before the replay starts. The script and frame count are
        // declared outside it because the replay needs them afterwards.
        using (LevelRun run = LevelRun.Start(Folder("play"), LEVEL))
        {
            Assert.Equal("Level 4", LevelManager.Instance!.Built!.Name);
            GameLevel goal = run.Runtime.Scene.FindFirst<GameLevel>()!;
            Assert.Equal(4, goal.totalItems);
            run.Click("StartButton");
            long started = run.Frame;

            // One swap clears two of the four crates, so the goal stands at 2 and the level must
            // still be open.
            run.Swap(new Int2(9, 2), new Int2(10, 2));
            Assert.Equal(2, CratesLeft(run));
            Assert.Equal(2, goal.destroyedItems);
            Assert.False(run.Run.IsLvlCompleted);

            // The second pair comes into view as the camera follows the runner to the tower.
            run.FramesUntil(() => run.Frame >= started + 300, 400);
            run.Swap(new Int2(13, 2), new Int2(14, 2));
            Assert.True(run.FramesUntil(() => run.Run.IsLvlCompleted, 10), "the last crate cleared did not complete the level");
            Assert.Equal(0, CratesLeft(run));
            Assert.False(run.Run.IsGameOver);
            Assert.Contains("Game Complete, World1, Level4", run.Log.Infos);
            // Won by the crates, not by the final area: the tower still holds the runner.
            Assert.True(PlayerCtrl.Instance!.Transform.Position.X < 13f);
            // Completing the level moves the saved number on by one, from 3 to 4.
            Assert.Equal(LEVEL + 1, run.Saved.Lvl);
            script = run.Script;
            // A few frames more than the recorded play, so the replay does not stop before the
            // last input has taken effect.
            frames = run.Frame + 5;
        }

        // Every action is on the screen, where a player could make it in the window.
        foreach (string[] action in script.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split(' ')))
        {
            // Fields 2 and 3 of a script line, counted from 0, are the pointer's X and Y, which
            // must fall within a 1280 by 720 screen. The invariant culture keeps the decimal point
            // readable on any machine.
            Assert.InRange(float.Parse(action[2], CultureInfo.InvariantCulture), 0f, 1279f);
            Assert.InRange(float.Parse(action[3], CultureInfo.InvariantCulture), 0f, 719f);
        }

        string file = Path.Combine(dir, "items.txt");
        File.WriteAllText(file, script);
        string programDir = Folder("program");
        int code = Tavrin.Tests.Program.ProgramLines.Shared(["--headless", "--frames", $"{frames}", "--level", $"{LEVEL}", "--input", file, "--data-dir", programDir]);
        Assert.Equal(0, code);
        string[] events = File.ReadAllLines(Path.Combine(programDir, Analytics.FILE_NAME));
        // The comparison covers the whole file, so an extra, missing or reordered event fails it.
        Assert.Equal(["Start/Level4", "Complete/Level4"], events.Select(Status));
        Assert.Equal(LEVEL + 1, Data.FromJson(File.ReadAllText(Path.Combine(programDir, Data.FILE_NAME))).Lvl);
    }

    [Fact]
    public void EachClearedCrateLeavesABurstThatGoesAfterItsLifetimeAndARestartLeavesNone()
    {
        using LevelRun run = LevelRun.Start(Folder("burst"), LEVEL);
        run.Click("StartButton");
        run.Swap(new Int2(9, 2), new Int2(10, 2));
        // The list is taken once and kept, so the same objects can be asked later whether they are
        // still alive.
        List<SceneObject> bursts = Bursts(run);
        Assert.Equal(2, bursts.Count);
        Assert.Contains(bursts, b => MathF.Abs(b.Transform.Position.X - 17f) < 0.01f && MathF.Abs(b.Transform.Position.Z + 0.6f) < 0.01f);

        // Lifetime 0.6 s: gone well within a second.
        run.Frames(60);
        Assert.All(bursts, b => Assert.False(b.IsAlive));

        run.Runtime.Scene.FindObject("Canvas")!.Transform.FindChild("RestartButton")!.Owner.IsActive = true;
        run.Run.Restart();
        run.Frames(2);
        Assert.Empty(Bursts(run));
        Assert.Equal(4, CratesLeft(run));
        Assert.False(run.Run.IsLvlCompleted);
        // The level was restarted without being won, so the saved number must not have moved.
        Assert.Equal(LEVEL, run.Saved.Lvl);
    }

    /// <summary>
    /// Reduces an analytics line to a form such as Start/Level4; a line lacking either property
    /// throws and fails the test.
    /// </summary>
    private static string Status(string line)
    {
        using JsonDocument e = JsonDocument.Parse(line);
        return e.RootElement.GetProperty("status").GetString() + "/" + e.RootElement.GetProperty("progression2").GetString();
    }
}
