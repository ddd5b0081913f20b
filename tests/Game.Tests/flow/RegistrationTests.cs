/*
 * Pins down which instance is the registered one when there are two, none, or one left from an
 * earlier scene or runtime. The controller and the game data keep the first and remove the whole
 * object of the second, after its creation code has run. Singleton components differ: a duplicate
 * removes just itself, and looking one up while it is missing logs an error. Removal during play
 * waits for the end of the frame, so tests run frames before checking IsAlive.
 */
using Kiln;

namespace Tavrin.Tests.Flow;

public sealed class RegistrationTests : GameTest
{
    [Fact]
    public void ASecondControllerStillRunsItsCreationThenItsObjectGoesAtTheEndOfTheFrame()
    {
        int awakes = 0;
        GameManager? second = null;
        Play(scenes: ("Level", FlowScene.Builder(
            run => run.AwakeEvent = FlowScene.Counting(() => awakes++),
            then: _ =>
            {
                // Built as a template so that AwakeEvent can be set before Place runs the creation
                // code; otherwise the second awake would go uncounted.
                SceneObject dup = SceneObject.CreateTemplate("Second");
                second = dup.Add<GameManager>();
                second.AwakeEvent = FlowScene.Counting(() => awakes++);
                Runtime.Place(dup);
                // Removal is requested during creation already, but the object itself lasts until
                // the frame ends.
                Assert.True(dup.IsDestroyRequested);
            })));

        Assert.Equal(2, awakes);
        Assert.False(second!.IsAlive);
        Assert.Equal("GameManager", GameManager.Instance!.Name);
        // The one that gives way reports nothing: the run started once.
        Assert.Single(Runtime.Analytics.Events);
        Assert.Single(Log.Infos, l => l.StartsWith("Game Start", StringComparison.Ordinal));
    }

    [Fact]
    public void ASecondGameDataLoadsToo_AndTheFirstStaysRegistered()
    {
        GameData? second = null;
        Play(scenes: ("Level", FlowScene.Builder(then: _ => second = CreateObject("More data").Add<GameData>())));
        // The duplicate finished loading before it was removed, yet the first one keeps the
        // registration.
        Assert.True(second!.initialized);
        Assert.False(second.IsAlive);
        Assert.Equal("GameData", GameData.Instance!.Name);
    }

    [Fact]
    public void AfterAReloadTheNewInstancesTakeOverFromTheDestroyedOnes()
    {
        Play(scenes: ("Level", FlowScene.Builder()));
        GameManager oldRun = GameManager.Instance!;
        GameData oldData = GameData.Instance!;
        oldRun.Restart();
        // The restart takes effect in the following frame, which destroys the old scene and
        // registers the new instances.
        Frames();
        Assert.NotSame(oldRun, GameManager.Instance);
        Assert.NotSame(oldData, GameData.Instance);
        Assert.True(GameManager.Instance!.IsAlive && GameData.Instance!.IsAlive);
    }

    [Fact]
    public void AnInstanceOfAnotherRuntimeCountsAsAbsent()
    {
        Play(scenes: ("Level", FlowScene.Builder()));
        Assert.NotNull(GameManager.Instance);
        // Boot makes another runtime current, and its empty scene has neither instance, so the
        // earlier ones must not be returned.
        Boot();
        Assert.Null(GameManager.Instance);
        Assert.Null(GameData.Instance);
    }

    private sealed class Board : Singleton<Board>
    {
        /// <summary>
        /// Lets a test raise the change an author's edit would cause, from outside the class.
        /// </summary>
        public void AuthorChanged() => OnEditorChange();
    }

    [Fact]
    public void SingletonLogsEachAccessWhileMissingAndFindsTheOneInTheScene()
    {
        const string MISSING = "Singleton<Tavrin.Tests.Flow.RegistrationTests+Board> instance has been not found.";
        Boot();
        // A failed lookup is not remembered: two accesses must log two lines.
        Assert.Null(Singleton<Board>.Instance);
        Assert.Null(Singleton<Board>.Instance);
        Assert.Equal([MISSING, MISSING], Log.Errors);

        Board board = CreateObject("Board").Add<Board>();
        // Drops the two expected errors, so the check below speaks for the successful lookup
        // alone.
        Log.Clear();
        Assert.Same(board, Singleton<Board>.Instance);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void ASecondSingletonRemovesItselfButNotItsObject()
    {
        Boot();
        Board first = CreateObject("Board").Add<Board>();
        var otherObject = CreateObject("Other board");
        Board second = otherObject.Add<Board>();
        Frames();
        // Only the component goes; the object may carry others, unlike a second controller, which
        // takes its object with it.
        Assert.False(second.IsAlive);
        Assert.True(otherObject.IsAlive);
        Assert.Same(first, Singleton<Board>.Instance);
        Assert.Empty(Log.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnAuthorsChangeOnADuplicateLogsAndRemovesIt_AtOnceOnlyOutsidePlay(bool playing)
    {
        Runtime?.Dispose();
        // Makes its own runtime because the Playing option, fixed at construction, is what the two
        // rows vary.
        using var runtime = new Runtime(new RuntimeOptions { Playing = playing });
        var log = new CaptureLogSink();
        runtime.Logger.AddSink(log);
        runtime.Scene.CreateObject("Board").Add<Board>();
        // Not created yet: its object is inactive, as an object an author is still editing.
        var editing = runtime.Scene.CreateObject("Edited");
        editing.IsActive = false;
        Board duplicate = editing.Add<Board>();

        duplicate.AuthorChanged();

        Assert.Equal(["Singleton<Tavrin.Tests.Flow.RegistrationTests+Board> already has an instance on scene. Component will be destroyed."], log.Errors);
        // In play the duplicate is still alive here and goes with the frame run below; outside
        // play it is gone at once.
        Assert.Equal(!playing, !duplicate.IsAlive);
        runtime.RunFrame(runtime.Time.TargetFrameTime);
        Assert.False(duplicate.IsAlive);
        Assert.True(editing.IsAlive);
    }
}
