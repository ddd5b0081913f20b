/*
 * Boots small level scenes through GameTest.Play and checks how labels, the follow camera and the
 * run panels react to changes. WithCounters supplies a scene builder that Play runs while loading,
 * and Shown reads a label back by object name. GameData.Instance and GameManager.Instance are used
 * only after Play, because the scene being built creates them. Some assertions follow a change
 * directly, which proves that the update is synchronous; others call Frames first, because the
 * effect is only expected once a frame has run.
 */
using System.Numerics;
using Kiln;

namespace Tavrin.Tests.Levels;

/// <summary>The counters and labels of the level scene, and the camera that follows the runner.</summary>
public sealed class CountersAndCameraTests : GameTest
{
    /// <summary>
    /// The inner lambda calls CreateObject, which goes through Runtime, so it works only because it
    /// runs while the scene loads, after Boot has set Runtime. FlowScene calls it once the data and
    /// manager objects are placed, so GameData is already there when a counter is added.
    /// </summary>
    private Action<Scene> WithCounters(Data starting, params (GameDataUI.Type Type, string Name)[] counters) =>
        FlowScene.Builder(starting: starting, then: scene =>
        {
            foreach ((GameDataUI.Type type, string name) in counters)
            {
                var o = CreateObject(name);
                TextLabel label = o.Add<TextLabel>();
                o.Add<GameDataUI>(c => { c.type = type; c.text = label; c.startValue = "<"; c.endValue = ">"; });
            }
        });

    private string Shown(string name) => Runtime.Scene.FindObject(name)!.Get<TextLabel>()!.text;

    [Fact]
    public void EachCounterShowsItsValueAtOnceAndFollowsChangesInTheSameFrame()
    {
        // Three different values, so a counter wired to the wrong field would show the wrong
        // number.
        Data start = Data.FromJson("""{"diamonds":3,"coins":250,"score":40}""");
        Play(scenes: ("Level", WithCounters(start, (GameDataUI.Type.Coins, "Coins"), (GameDataUI.Type.Diamonds, "Diamonds"), (GameDataUI.Type.Score, "Score"))));
        Assert.Equal(("<250>", "<3>", "<40>"), (Shown("Coins"), Shown("Diamonds"), Shown("Score")));

        // Buy takes coins first and diamonds second: 250 - 50 = 200 and 3 - 1 = 2. No frame runs
        // before the assertion, so the labels must be rewritten inside the call.
        GameData.Instance!.Data.Buy(50, 1);
        Assert.Equal(("<200>", "<2>"), (Shown("Coins"), Shown("Diamonds")));
        GameData.Instance.Data.Score = -7;
        Assert.Equal("<-7>", Shown("Score"));
    }

    [Fact]
    public void ACountThatGrowsPulsesItsLabelAndOneThatFallsDoesNot()
    {
        Play(scenes: ("Level", WithCounters(Data.FromJson("""{"diamonds":3}"""), (GameDataUI.Type.Diamonds, "Diamonds"))));
        TextLabel label = Runtime.Scene.FindObject("Diamonds")!.Get<TextLabel>()!;
        float rest = label.fontSize;
        Frames(5);
        Assert.Equal(rest, label.fontSize);

        GameData.Instance!.Data.Diamonds = 4;
        float largest = rest;
        // The frame in which the pulse peaks is not fixed here, so the loop keeps the largest size
        // seen over 30 frames. The same 30 frames must also be enough for the pulse to end, since
        // the size is then compared with the resting one exactly.
        for (int i = 0; i < 30; i++)
        {
            Frames();
            largest = MathF.Max(largest, label.fontSize);
        }
        Assert.True(largest > rest * 1.3f, $"grew to {largest} from {rest}");
        Assert.Equal(rest, label.fontSize);

        GameData.Instance.Data.Diamonds = 1;
        Frames(5);
        Assert.Equal(rest, label.fontSize);
    }

    [Fact]
    public void ADisabledCounterLetsGoOfAllThreeCallbacks()
    {
        Play(scenes: ("Level", WithCounters(new Data(), (GameDataUI.Type.Diamonds, "Diamonds"))));
        Runtime.Scene.FindObject("Diamonds")!.Get<GameDataUI>()!.Enabled = false;
        Data record = GameData.Instance!.Data;
        // Null here means that the counter was the sole subscriber in this scene and has removed
        // itself. The record then moves to 9 while the label keeps its old 0.
        Assert.Null(record.onDiamondsChanged);
        record.Diamonds = 9;
        Assert.Equal("<0>", Shown("Diamonds"));
    }

    [Fact]
    public void ASecondDiamondCounterRefreshesBothWhenItStarts()
    {
        Play(scenes: ("Level", WithCounters(new Data(), (GameDataUI.Type.Diamonds, "First"))));
        // The stored count stays 0 throughout, so this text can only disappear if the first
        // counter is refreshed when the second one starts. The second sets no start or end text
        // and therefore shows a bare 0.
        Runtime.Scene.FindObject("First")!.Get<TextLabel>()!.text = "stale";
        var o = CreateObject("Second");
        TextLabel label = o.Add<TextLabel>();
        o.Add<GameDataUI>(c => { c.type = GameDataUI.Type.Diamonds; c.text = label; });
        Frames();
        Assert.Equal(("<0>", "0"), (Shown("First"), Shown("Second")));
    }

    [Fact]
    public void TheCameraKeepsTheOffsetMeasuredBeforeTheFirstFrameWhateverMovesItInBetween()
    {
        SceneObject runner = null!;
        SceneObject camera = null!;
        Play(inMemory: true, scenes: ("Level", _ =>
        {
            runner = CreateObject("Runner");
            runner.Transform.Position = new Vector3(1f, 2f, 0f);
            camera = CreateObject("Main Camera");
            // The offset is camera minus runner: (4, 3, -10) - (1, 2, 0) = (3, 1, -10). With the
            // runner later at (6, 0, 1), the camera belongs at (9, 1, -9), wherever it was put in
            // between.
            camera.Transform.Position = new Vector3(4f, 3f, -10f);
            camera.Transform.Rotation = Euler.ToRotation(new Vector3(10f, 0f, 0f));
            camera.Add<CameraFollow>(f => f.Target = runner.Transform);
        }
        ));
        Quaternion turned = camera.Transform.Rotation;

        runner.Transform.Position = new Vector3(6f, 0f, 1f);
        camera.Transform.Position = new Vector3(-50f, 50f, 50f);
        Frames();
        Assert.Equal(new Vector3(9f, 1f, -9f), camera.Transform.Position);
        Assert.Equal(turned, camera.Transform.Rotation);

        // With its target gone the camera must stay at its last place and keep running without
        // one.
        runner.DestroyNow();
        Frames();
        Assert.Equal(new Vector3(9f, 1f, -9f), camera.Transform.Position);
    }

    [Fact]
    public void TheLevelLabelCountsFromOneAndHoldsTheLevelPlayedOnceItIsCompleted()
    {
        Play(scenes: ("Level", FlowScene.Builder(starting: Data.FromJson("""{"lvl":2}"""), then: _ =>
        {
            var o = CreateObject("Level Label");
            TextLabel t = o.Add<TextLabel>();
            o.Add<LevelText>(l => l.text = t);
        })));
        Assert.Equal("Level 3", Shown("Level Label"));
        // Raising the event by hand stands for winning the level: the stored number goes from 2 to
        // 3, and a label that followed it would now read Level 4.
        GameManager.Instance!.onLvlCompleted!();
        Frames();
        Assert.Equal(3, GameData.Instance!.Data.Lvl);
        Assert.Equal("Level 3", Shown("Level Label"));
    }

    [Fact]
    public void RunPanelsShowOnlyInTheirStatesAndCompletionWinsOverALaterFall()
    {
        Play(scenes: ("Level", FlowScene.Builder(then: _ =>
        {
            var ui = CreateObject("Panels");
            foreach (string name in new[] { "Start", "Restart", "Next" })
            {
                var p = CreateObject(name);
                // The views sit on their own object, apart from the panels, so hiding a panel does
                // not switch off the view that has to show it again. Both p and name are fresh in
                // each pass, so each view keeps its own pair.
                ui.Add<RunStateView>(v =>
                {
                    v.panel = p;
                    v.showWhenReady = name == "Start";
                    v.showWhenOver = name == "Restart";
                    v.showWhenCompleted = name == "Next";
                });
            }
        })));
        // Single throws if a name is missing, so the search has to go through AllObjects, which
        // lists hidden panels as well.
        string Visible() => string.Join(",", new[] { "Start", "Restart", "Next" }.Where(n => Runtime.Scene.AllObjects().Single(o => o.Name == n).IsActive));

        Assert.Equal("Start", Visible());
        GameManager.Instance!.GameStartBtn();
        Frames();
        Assert.Equal("", Visible());
        GameManager.Instance.onGameOver!();
        Frames();
        Assert.Equal("Restart", Visible());

        GameManager.Instance.Restart();
        Frames();
        // Instance is read again after the restart instead of being kept in a local, so the calls
        // reach the manager of the reloaded scene. Completion and loss are then raised in that
        // order with no frame between them, and only the completion panel may show.
        GameManager.Instance!.GameStartBtn();
        GameManager.Instance.onLvlCompleted!();
        GameManager.Instance.onGameOver!();
        Frames();
        Assert.Equal("Next", Visible());
    }
}
