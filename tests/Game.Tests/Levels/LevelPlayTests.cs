using System.Text.Json;
using Kiln;

namespace Tavrin.Tests.Levels;

/// <summary>Whole levels from Assets, played headless through the pointer: the start button, drags, the end of the run.</summary>
public sealed class LevelPlayTests : IDisposable
{
    private const int RUN_LIMIT = 1500;

    private readonly string dir = Directory.CreateTempSubdirectory("stonepath-levels-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>A way through each level: (frames after the start button, the tile dragged, the cell it is dragged onto).</summary>
    public static readonly TheoryData<int, int> levels = new() { { 0, 1 }, { 1, 1 }, { 2, 3 } };

    private static readonly (int After, Int2 From, Int2 To)[][] ways =
    [
        [(0, new(5, 3), new(6, 3))],
        [(0, new(4, 3), new(4, 2)), (0, new(10, 3), new(10, 4))],
        [(0, new(3, 3), new(4, 3)), (150, new(12, 3), new(12, 2)), (300, new(20, 3), new(20, 4))],
        // The crate level: each drag brings two crates together; the second pair is in view once the runner waits at the tower.
        [(0, new(9, 2), new(10, 2)), (300, new(13, 2), new(14, 2))],
        // The beam level: the swap the beam points at, as in the first level.
        [(0, new(5, 3), new(6, 3))],
    ];

    private string Folder(string name) => Directory.CreateDirectory(Path.Combine(dir, name)).FullName;

    /// <summary>Plays a level the way through, from the start button to the end of the run.</summary>
    private static LevelRun PlayThrough(string dataDir, int level)
    {
        LevelRun run = LevelRun.Start(dataDir, level);
        run.Frames(30);
        run.Click("StartButton");
        long started = run.Frame;
        foreach ((int after, Int2 from, Int2 to) in ways[level])
        {
            run.FramesUntil(() => run.Frame >= started + after, RUN_LIMIT);
            run.Swap(from, to);
        }
        run.FramesUntil(() => run.Run.IsLvlCompleted || run.Run.IsGameOver, RUN_LIMIT);
        return run;
    }

    /// <summary>What a run leaves behind: the save, where the runner stands, the board, and the run's log lines.</summary>
    private static string EndState(LevelRun run) =>
        $"{File.ReadAllText(Path.Combine(run.DataDir, Data.FILE_NAME))}\nframe {run.Frame}\nrunner {PlayerCtrl.Instance!.Transform.Position}\n"
        + run.BoardText() + string.Join("\n", run.Log.Infos);

    [Theory]
    [MemberData(nameof(levels))]
    public void EachLevelIsPlayedFromTheStartButtonToTheFinalAreaWithDragsAndTheSaveCountsIt(int level, int diamonds)
    {
        using LevelRun run = PlayThrough(Folder("play"), level);

        Assert.True(run.Run.IsLvlCompleted, $"level {level + 1} was not completed: runner at {PlayerCtrl.Instance!.Transform.Position}");
        Assert.False(run.Run.IsGameOver);
        Assert.Equal(level + 1, run.Saved.Lvl);
        Assert.Equal(diamonds, run.Saved.Diamonds);
        Assert.DoesNotContain(run.Runtime.Scene.FindAllTagged("Diamond"), d => d.IsAlive);
        Assert.Contains($"Game Complete, World1, Level{level + 1}", run.Log.Infos);
        // The runner reached the final stretch: it stands on the row its final area laid.
        Final final = run.Runtime.Scene.FindFirst<Final>()!;
        Assert.InRange(PlayerCtrl.Instance!.Transform.Position.X, final.StartPosition.X - 0.5f, final.StartPosition.X + final.length);
        Assert.Equal(1, run.Runtime.Adverts.InterstitialRequests);
    }

    [Theory]
    [MemberData(nameof(levels))]
    public void TheSameInputsPlayedTwiceGiveTheSameEndStateAndTheProgramReplaysThem(int level, int diamonds)
    {
        string script;
        string first;
        long frames;
        using (LevelRun run = PlayThrough(Folder("recorded"), level))
        {
            script = run.Script;
            first = EndState(run);
            frames = run.Frame;
        }
        using (LevelRun again = LevelRun.Replay(Folder("replayed"), script, level))
        {
            again.Frames((int)frames);
            Assert.Equal(first, EndState(again));
        }

        // The same script through the program's own options: --level picks the level, --input plays the drags.
        string file = Path.Combine(dir, "run.txt");
        File.WriteAllText(file, script);
        string programDir = Folder("program");
        int code = Tavrin.Tests.Program.ProgramLines.Shared(["--headless", "--frames", $"{frames}", "--level", $"{level}", "--input", file, "--data-dir", programDir]);
        Assert.Equal(0, code);
        Data saved = Data.FromJson(File.ReadAllText(Path.Combine(programDir, Data.FILE_NAME)));
        Assert.Equal((level + 1, diamonds), (saved.Lvl, saved.Diamonds));
        Assert.Contains("\"status\":\"Complete\"", File.ReadAllText(Path.Combine(programDir, Analytics.FILE_NAME)));
    }

    [Fact]
    public void ALosingRunEndsInTheWallWithTheFailEventAndRestartBuildsTheSameLevel()
    {
        // The second level without a swap: the runner jumps onto the lone step and into the wall hanging above it.
        using LevelRun run = LevelRun.Start(Folder("lose"), level: 1);
        run.Click("StartButton");
        Assert.True(run.FramesUntil(() => run.Run.IsGameOver, RUN_LIMIT), "the run never ended");
        Assert.False(run.Run.IsLvlCompleted);
        Assert.True(PlayerCtrl.Instance!.Transform.Position.Y > 2.5f, "the runner should have died up on the step, in the wall");
        Assert.Contains("Game Fail, World1, Level2", run.Log.Infos);
        string[] events = File.ReadAllLines(Path.Combine(run.DataDir, Analytics.FILE_NAME));
        Assert.Equal(["Start/Level2", "Fail/Level2"], events.Select(Status));
        Assert.Equal(1, run.Saved.Lvl);

        run.Frames(1);
        Assert.True(run.Runtime.Scene.FindObject("Canvas")!.Transform.FindChild("RestartButton")!.Owner.IsActive);
        SceneObject before = LevelManager.Instance!.Built!;
        run.Click("RestartButton");
        run.Frames(1);
        SceneObject rebuilt = LevelManager.Instance!.Built!;
        Assert.False(before.IsAlive);
        Assert.Equal("Level 2", rebuilt.Name);
        Assert.Equal(1, run.Saved.Lvl);
        Assert.False(GameManager.Instance!.IsGameOver);
        Assert.Equal("Start/Level2", Status(File.ReadAllLines(Path.Combine(run.DataDir, Analytics.FILE_NAME))[^1]));
        Assert.Equal(new System.Numerics.Vector3(0f, 2.17f, 0f), PlayerCtrl.Instance!.Transform.Position, new Vec3Within(0.01f));
    }

    [Theory]
    [MemberData(nameof(levels))]
    public void ClearingALevelsFinalRowLeavesItsFinishAndSignInPlace(int level, int _)
    {
        using LevelRun run = LevelRun.Start(Folder("clear"), level);
        Final final = run.Runtime.Scene.FindFirst<Final>()!;
        FinalModel model = final.Owner.Get<FinalModel>()!;
        Assert.NotEmpty(final.Grounds);

        final.Clear();
        run.Frames(1);

        Assert.Empty(final.Transform.Children);
        Assert.Contains(run.Runtime.Scene.FindAllTagged("Final"), f => f.IsAlive);
        Assert.True(model.model.Alive() && model.text.Alive());
    }

    [Fact]
    public void CompletingTheLastLevelLeadsBackToTheFirst()
    {
        int last = ways.Length - 1;
        using LevelRun run = PlayThrough(Folder("wrap"), level: last);
        Assert.True(run.Run.IsLvlCompleted);
        Assert.Equal(last + 1, run.Saved.Lvl);
        run.Frames(1);
        // The last level brings the "you finished" screen over the board; its button plays on.
        Assert.True(run.Runtime.Scene.FindAll<FinishedPanel>().Single().IsShown);
        run.Click("Play again Button");
        run.Frames(1);
        Assert.Equal("Level 1", LevelManager.Instance!.Built!.Name);
        Assert.Equal(0, run.Saved.Lvl);
        Assert.Equal("Level 1", run.Runtime.Scene.FindObject("Canvas")!.Transform.FindChild("Level/Label")!.Owner.Get<TextLabel>()!.text);
        // The run that starts is reported as the level it plays, not as the stored number before it wrapped.
        Assert.Equal("Start/Level1", Status(File.ReadAllLines(Path.Combine(run.DataDir, Analytics.FILE_NAME))[^1]));
    }

    [Fact]
    public void TheStartButtonStartsTheRunAndADragSwapsTwoTiles()
    {
        using LevelRun run = LevelRun.Start(Folder("swap"));
        Assert.False(run.Run.IsGameStarted);
        run.Click("StartButton");
        Assert.True(run.Run.IsGameStarted);
        Assert.False(run.Runtime.Scene.FindObject("Canvas")!.Transform.FindChild("StartButton")!.Owner.IsActive);

        // The step and the tower of the first level clear with one drag: the amber tile moves onto the tower's
        // amber, the emerald one under the step's emerald, and what is left of the tower has nothing to stand on.
        string[] before = run.BoardText().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        run.Swap(new Int2(5, 3), new Int2(6, 3));
        string[] after = run.BoardText().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(7, before.Length);
        Assert.Equal(before[^3..], after);
    }

    private static string Status(string line)
    {
        using JsonDocument e = JsonDocument.Parse(line);
        return e.RootElement.GetProperty("status").GetString() + "/" + e.RootElement.GetProperty("progression2").GetString();
    }

    private sealed class Vec3Within(float tolerance) : IEqualityComparer<System.Numerics.Vector3>
    {
        public bool Equals(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(System.Numerics.Vector3 v) => 0;
    }
}
