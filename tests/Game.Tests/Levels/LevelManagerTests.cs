/*
 * Checks how the stored level number picks the template that LevelManager builds, and what is then
 * written to the save. Sequence makes a scene-building action that a test hands to Play, or to
 * Boot when the random source must be seeded before the scene loads. The tests then run frames and
 * compare three views of the result: the live manager, the names of the objects in the scene and
 * the save file on disk. Level changes, by call or by key, go through the same record, so a reload
 * builds from whatever was saved last.
 */
using System.Numerics;
using Kiln;

namespace Tavrin.Tests.Levels;

/// <summary>The level sequence on a small scene: player data, a run controller and a list of marker templates.</summary>
public sealed class LevelManagerTests : GameTest
{
    /// <summary>A scene whose level list holds <paramref name="count"/> templates named "Level 0", "Level 1", ...</summary>
    private static Action<Scene> Sequence(int count, int storedLevel, bool infinite = false, bool build = true, bool asChild = false,
        bool withAsset = true) =>
        // The stored level is the new player's starting record, so a reload reads the save rather than resetting it.
        FlowScene.Builder(starting: Data.FromJson($"{{\"lvl\":{storedLevel}}}"), then: scene =>
        {
            SceneObject o = SceneObject.CreateTemplate("LevelManager");
            // Well away from the origin, so a level placed in the world (x = index) can be told
            // from one placed under the sequence (x = 100 + index).
            o.Transform.Position = new Vector3(100f, 0f, 0f);
            o.Add<LevelManager>(m =>
            {
                // A null list and an empty one (count 0) are different cases, each with its own
                // error text.
                m.data = withAsset ? List(count) : null;
                m.infiniteLevels = infinite;
                m.buildOnInitialized = build;
                m.spawnAsChild = asChild;
            });
            scene.Runtime.Place(o);
        });

    private static LevelManagerData List(int count)
    {
        var d = new LevelManagerData();
        d.LvlTemplates = Enumerable.Range(0, count).Select(i =>
        {
            SceneObject t = SceneObject.CreateTemplate($"Level {i}");
            // The index is also the x position, so a built level shows by where it stands which
            // template it came from.
            t.Transform.LocalPosition = new Vector3(i, 2f, 0f);
            return t;
        }).ToArray();
        return d;
    }

    private static LevelManager Levels => LevelManager.Instance!;

    /// <summary>
    /// The space in the prefix keeps "LevelManager" out. Duplicates stay in the array, so a level
    /// built twice fails a check for a single one.
    /// </summary>
    private string[] BuiltLevels() =>
        Runtime.Scene.AllObjects().Where(o => o.Name.StartsWith("Level ", StringComparison.Ordinal)).Select(o => o.Name).ToArray();

    /// <summary>
    /// Reads the file rather than the live data, so a change that was not written out does not
    /// pass.
    /// </summary>
    private int SavedLvl() => Data.FromJson(File.ReadAllText(SavePath)).Lvl;

    /// <summary>
    /// A number past the end goes to the first level and not to the remainder: with 5 templates, 9
    /// gives 0, where 9 % 5 would give 4.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 0, 0)]
    [InlineData(5, 3, 3, 3)]
    [InlineData(5, 5, 0, 0)] // after the last level comes the first
    [InlineData(5, 9, 0, 0)]
    [InlineData(5, -1, 4, 4)] // before the first comes the last
    [InlineData(1, 1, 0, 0)]
    public void TheStoredLevelIsBroughtIntoTheListAndSavedAndItsTemplateBuiltInTheFirstFrame(int count, int stored, int expectedLvl, int built)
    {
        Play(scenes: ("Level", Sequence(count, stored)));

        Assert.Equal([$"Level {built}"], BuiltLevels());
        Assert.Equal(expectedLvl, Levels.Lvl);
        Assert.Equal(expectedLvl, SavedLvl());
        Assert.Same(Levels.Built, Runtime.Scene.FindObject($"Level {built}"));
        Assert.Null(Levels.Built!.Transform.Parent);
        Assert.Equal(new Vector3(built, 2f, 0f), Levels.Built.Transform.Position);
    }

    /// <summary>
    /// Stored level 7 lies outside the 5 templates, so each load draws one. The reseed has to come
    /// before the scene's first frame, in which the draw is made; over 40 seeds the names drawn
    /// must cover the first four and leave out "Level 4", while the stored 7 stays as it is.
    /// </summary>
    [Fact]
    public void InfiniteModeKeepsCountingAndNeverDrawsTheLastTemplate()
    {
        var seen = new HashSet<string>();
        for (int seed = 0; seed < 40; seed++)
        {
            Boot(scenes: ("Level", Sequence(5, 7, infinite: true)));
            Runtime.Random.Reseed(seed);
            Runtime.LoadScene(0);
            Frames();
            seen.Add(Assert.Single(BuiltLevels()));
            Assert.Equal(7, Levels.Lvl);
            Assert.Equal(7, SavedLvl());
        }
        Assert.Equal(["Level 0", "Level 1", "Level 2", "Level 3"], seen.Order());
    }

    [Theory]
    [InlineData(3, 1, "Level 1")] // within the list infinite mode plays in order
    [InlineData(1, 3, "Level 0")] // a single template is all the draw can give
    [InlineData(3, -2, "Level 0")]
    public void InfiniteModeOutsideTheListDrawsAtRandom(int count, int stored, string built)
    {
        Boot(scenes: ("Level", Sequence(count, stored, infinite: true)));
        Runtime.Random.Reseed(1);
        Runtime.LoadScene(0);
        Frames();
        // Three templates without the last leave two possible draws, so this row accepts either
        // name and does not compare with the expected one.
        if (count == 3 && stored == -2)
        {
            Assert.Contains(Assert.Single(BuiltLevels()), new[] { "Level 0", "Level 1" });
        }
        else
        {
            Assert.Equal([built], BuiltLevels());
        }
        Assert.Equal(stored, Levels.Lvl);
    }

    [Fact]
    public void WithAnEmptyListOneClearErrorIsLoggedAndNothingBuilt()
    {
        Play(scenes: ("Level", Sequence(0, 0)));
        // The extra frames show that the error is logged once and not again in each frame.
        Frames(3);
        Assert.Empty(BuiltLevels());
        Assert.Contains("holds no level templates; no level is built", Assert.Single(Log.Errors));
    }

    [Fact]
    public void WithNoListTheErrorNamesTheMissingAsset()
    {
        Play(scenes: ("Level", Sequence(3, 0, withAsset: false)));
        Frames(3);
        Assert.Empty(BuiltLevels());
        Assert.Contains("has no level list", Assert.Single(Log.Errors));
    }

    [Fact]
    public void WithoutBuildOnInitializedNothingIsBuilt()
    {
        Play(scenes: ("Level", Sequence(3, 1, build: false)));
        Frames(2);
        Assert.Empty(BuiltLevels());
        Assert.Empty(Log.Errors);
    }

    /// <summary>
    /// This scene is built without Sequence because it must start with no player data.
    /// </summary>
    [Fact]
    public void TheRoutineWaitsFrameByFrameUntilThePlayerDataIsReadyThenBuilds()
    {
        Play(scenes: ("Level", scene =>
        {
            var o = CreateObject("LevelManager");
            o.Add<LevelManager>(m => { m.data = List(3); m.buildOnInitialized = true; });
        }
        ));
        Frames(3);
        Assert.Empty(BuiltLevels());

        var data = CreateObject("GameData");
        data.Add<GameData>();
        // No frame has run since GameData was added, so the build has to wait for the next one.
        Assert.Empty(BuiltLevels());
        Frames();
        Assert.Equal(["Level 0"], BuiltLevels());
        Frames(3);
        Assert.Single(BuiltLevels());
    }

    /// <summary>
    /// The template's position becomes local to the sequence: 100 + 1 gives x = 101, and after the
    /// move to (0, 5, 0) the level stands at (1, 7, 0).
    /// </summary>
    [Fact]
    public void SpawnAsChildPutsTheLevelUnderTheSequenceAndItMovesWithIt()
    {
        Play(scenes: ("Level", Sequence(3, 1, asChild: true)));
        SceneObject level = Levels.Built!;
        Assert.Same(Levels.Transform, level.Transform.Parent);
        Assert.Equal(new Vector3(101f, 2f, 0f), level.Transform.Position);
        Levels.Transform.Position = new Vector3(0f, 5f, 0f);
        Assert.Equal(new Vector3(1f, 7f, 0f), level.Transform.Position);
    }

    /// <summary>
    /// The stored level goes 1, 2, 0, 1, 0, with one callback for each of the four calls. The
    /// second Won moves it off 0, so that ClearData has something to reset. The level built at the
    /// start must outlive the following frames, which a reload would not allow.
    /// </summary>
    [Fact]
    public void WonAndResetChangeTheStoredLevelWithASaveAndTheCallbackButNoReload()
    {
        Play(scenes: ("Level", Sequence(3, 1)));
        int told = 0;
        GameData.Instance!.Data.onLvlChanged += () => told++;
        SceneObject level = Levels.Built!;

        Levels.Won();
        Assert.Equal(2, SavedLvl());
        Levels.ResetLvl();
        Assert.Equal(0, SavedLvl());
        Levels.Won();
        Levels.ClearData();
        Assert.Equal(0, SavedLvl());
        Assert.Equal(4, told);
        Frames(2);
        Assert.True(level.IsAlive);
    }

    [Theory]
    [InlineData(Key.N, 2)]
    [InlineData(Key.B, 0)]
    public void TheKeysNAndBChangeTheLevelAndReloadWithoutDevMode(Key key, int next)
    {
        Play(scenes: ("Level", Sequence(3, 1)));
        Assert.False(Runtime.Options.DevelopmentKeys);
        // The new number is in the save once Tap returns; the level it names is built one frame
        // later.
        Tap(key);
        Assert.Equal(next, SavedLvl());
        Frames();
        Assert.Equal([$"Level {next}"], BuiltLevels());
    }

    [Fact]
    public void NAndBInOneFrameSaveTwiceAndAskForTwoReloads()
    {
        Play(scenes: ("Level", Sequence(3, 1)));
        int restarts = 0;
        GameManager.Instance!.onGameRestarted += () => restarts++;
        int saves = 0;
        GameData.Instance!.Data.onLvlChanged += () => saves++;
        // Both taps are queued before a single frame runs, so they land together. One step up and
        // one down bring 1 back to 1, hence the counts of saves and restarts rather than the level
        // alone show that both keys acted.
        Input.KeyTap(Key.N);
        Input.KeyTap(Key.B);
        Frames();
        Assert.Equal(2, saves);
        Assert.Equal(2, restarts);
        Assert.Equal(1, SavedLvl());
        Frames();
        Assert.Equal(["Level 1"], BuiltLevels());
    }

    [Fact]
    public void BFromTheFirstLevelWrapsToTheLast()
    {
        Play(scenes: ("Level", Sequence(5, 0)));
        Tap(Key.B);
        // The key saves the plain result, 0 - 1; only the build after the reload wraps it to 4 and
        // saves again.
        Assert.Equal(-1, SavedLvl());
        Frames();
        Assert.Equal(["Level 4"], BuiltLevels());
        Assert.Equal(4, SavedLvl());
    }

    /// <summary>
    /// Both sequences would build "Level 1" from the same stored number, so a second build would
    /// show up as a duplicate name. The whole object of the later sequence goes, not just its
    /// component.
    /// </summary>
    [Fact]
    public void ASecondSequenceInTheSceneGivesWayAndTheFirstBuildsOnce()
    {
        Play(scenes: ("Level", scene =>
        {
            Sequence(3, 1)(scene);
            var second = SceneObject.CreateTemplate("Second");
            second.Add<LevelManager>(m => { m.data = List(3); m.buildOnInitialized = true; });
            scene.Runtime.Place(second);
        }
        ));
        Assert.Equal("LevelManager", Levels.Owner.Name);
        Assert.Null(Runtime.Scene.FindObject("Second"));
        Assert.Single(BuiltLevels());
    }
}
