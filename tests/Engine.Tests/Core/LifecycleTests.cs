/*
 * Checks the order in which components get their steps: create, enable, first, frame, after,
 * disable and destroyed. Recorder components write entries like "A.frame" into the shared journal,
 * and a test compares the whole list, often after clearing what setup wrote. Some onFrame hooks
 * switch, destroy or copy objects in the middle of a pass, when the step lists are being walked.
 * Further tests cover scene loading, templates and quitting.
 */
namespace Kiln.Tests.Core;

public class LifecycleTests : EngineTest
{
    private readonly List<string> journal = new();

    /// <summary>
    /// The journal is set in the callback of Add, which runs before the creation step; set
    /// afterwards, the create and enable entries would be missing.
    /// </summary>
    private Recorder Make(string name, SceneObject? template = null)
    {
        var o = template ?? CreateObject(name);
        return o.Add<Recorder>(r => r.journal = journal);
    }

    [Fact]
    public void SceneLoadCreatesAndEnablesEveryObjectBeforeAnyFirstFrameStep()
    {
        Runtime.Scenes.Add("two", _ =>
        {
            Make("A");
            Make("B");
        });
        Runtime.LoadScene("two");
        Frames(2);
        // Create and enable go together object by object, whereas first, frame and after each run
        // as a pass over both objects. The second frame has no first step.
        Assert.Equal(
            new[] { "A.create", "A.enable", "B.create", "B.enable", "A.first", "B.first", "A.frame", "B.frame", "A.after", "B.after", "A.frame", "B.frame", "A.after", "B.after" },
            journal);
    }

    [Fact]
    public void CopyMadeDuringAFrameStepGetsItsFirstFrameStepBeforeItsOwnFrameStep()
    {
        SceneObject template = SceneObject.CreateTemplate("Copy");
        template.Add<Recorder>();
        Recorder maker = Make("Maker");
        maker.onFrame = r =>
        {
            if (Runtime.Time.FrameCount == 2)
            {
                r.Copy(template).Get<Recorder>()!.journal = journal;
            }
        };
        Frames(3);
        // The copy's creation and enable ran inside the copy call, before its journal was set, so they are not listed.
        int first = journal.IndexOf("Copy.first");
        int frame = journal.IndexOf("Copy.frame");
        Assert.True(first >= 0 && frame > first, string.Join(", ", journal));
        // Made in frame 2, it takes no frame step in frame 2, and its first-frame step opens frame 3.
        Assert.Equal(new[] { "Maker.create", "Maker.enable", "Maker.first", "Maker.frame", "Maker.after", "Maker.frame", "Maker.after", "Copy.first", "Maker.frame", "Copy.frame", "Maker.after", "Copy.after" }, journal);
    }

    [Fact]
    public void CopyRunsCreationAndEnableInsideTheCall()
    {
        SceneObject template = SceneObject.CreateTemplate("T");
        template.Add<Recorder>(r => r.journal = journal);
        // The journal is run-time only, so the copy has none; share it through a copy hook.
        var copy = Runtime.Copy(template);
        Assert.True(copy.Get<Recorder>()!.created);
        Assert.True(copy.Get<Recorder>()!.enableCalled);
        Assert.Empty(journal);
    }

    [Fact]
    public void DisablingStopsStepsAndEnablingResumesThem()
    {
        Recorder r = Make("A");
        Frames(1);
        journal.Clear();
        r.Enabled = false;
        Frames(1);
        r.Enabled = true;
        Frames(1);
        // Disable and enable are written at the moment of the switch. The first step does not come
        // again after re-enabling.
        Assert.Equal(new[] { "A.disable", "A.enable", "A.frame", "A.after" }, journal);
    }

    [Fact]
    public void SwitchedOffAndOnAgainInOneFrameItStepsOnceInThatFrame()
    {
        Recorder a = Make("A");
        Recorder b = Make("B");
        Frames(1);
        journal.Clear();
        // B steps after A, so A has had its step for this frame when B switches it off and on,
        // once through its object and once through the component.
        b.onFrame = _ =>
        {
            a.Owner.IsActive = false;
            a.Owner.IsActive = true;
            a.Enabled = false;
            a.Enabled = true;
        };
        Frames(1);
        // Back on, it steps after B from now on, but not a second time in this frame.
        Assert.Equal(new[] { "A.frame", "B.frame", "A.disable", "A.enable", "A.disable", "A.enable", "B.after", "A.after" }, journal);
        journal.Clear();
        b.onFrame = null;
        Frames(1);
        Assert.Equal(new[] { "B.frame", "A.frame", "B.after", "A.after" }, journal);
    }

    [Fact]
    public void LeavingTheStepListsMidPassKeepsEveryoneElseSteppingOnceInStartOrder()
    {
        Recorder[] r = new[] { "A", "B", "C", "D", "E" }.Select(n => Make(n)).ToArray();
        Frames(1);
        journal.Clear();
        // B stands in the middle: A has already stepped in this pass and D is still to come, so
        // one hole opens behind the running position and one ahead of it.
        r[1].onFrame = _ =>
        {
            r[0].Enabled = false;
            r[3].DestroyNow();
        };
        Frames(1);
        // C and E still step once; A takes no after step, since it was off before that pass began.
        Assert.Equal(new[] { "A.frame", "B.frame", "A.disable", "D.disable", "D.destroyed", "C.frame", "E.frame", "B.after", "C.after", "E.after" }, journal);

        // The holes are closed: whoever moved up must still be found where it now stands when it leaves.
        r[1].onFrame = null;
        journal.Clear();
        // C leaves and A joins again at the end, which gives B, E, A for both passes.
        r[2].Enabled = false;
        r[0].Enabled = true;
        Frames(2);
        Assert.Equal(new[] { "C.disable", "A.enable", "B.frame", "E.frame", "A.frame", "B.after", "E.after", "A.after", "B.frame", "E.frame", "A.frame", "B.after", "E.after", "A.after" },
            journal);
        journal.Clear();
        // E now stands between B and A; taking it out must leave those two in order.
        r[4].Enabled = false;
        Frames(1);
        Assert.Equal(new[] { "E.disable", "B.frame", "A.frame", "B.after", "A.after" }, journal);
    }

    [Fact]
    public void DeactivatingAParentDisablesItsChildrenAndReactivatingEnablesThem()
    {
        Recorder parent = Make("P");
        Recorder child = Make("C");
        child.Transform.Parent = parent.Transform;
        Frames(1);
        journal.Clear();
        parent.Owner.IsActive = false;
        Assert.False(child.Owner.IsActiveInTree);
        Frames(1);
        parent.Owner.IsActive = true;
        // No frame runs between the switch back on and this check, so enabling reaches the child
        // inside the assignment, parent first.
        Assert.Equal(new[] { "P.disable", "C.disable", "P.enable", "C.enable" }, journal);
    }

    [Fact]
    public void AnInactiveObjectIsCreatedOnlyWhenFirstActivated()
    {
        SceneObject template = SceneObject.CreateTemplate("Sleeper");
        template.IsActive = false;
        template.Add<Recorder>();
        SceneObject copy = Runtime.Copy(template);
        Recorder r = copy.Get<Recorder>()!;
        // Set after the copy, yet the create entry is recorded below: the inactive copy has not
        // run its creation step at this point.
        r.journal = journal;
        Frames(1);
        Assert.Empty(journal);
        copy.IsActive = true;
        Frames(1);
        Assert.Equal(new[] { "Sleeper.create", "Sleeper.enable", "Sleeper.first", "Sleeper.frame", "Sleeper.after" }, journal);
    }

    [Fact]
    public void SceneReloadDestroysTheOldObjectsBeforeBuildingTheNewOnes()
    {
        // Numbers the builds, so L1 is the first scene's object and L2 the reloaded one's.
        int builds = 0;
        Runtime.Scenes.Add("level", _ =>
        {
            builds++;
            Make($"L{builds}");
        });
        Runtime.LoadScene(0);
        Frames(1);
        Recorder old = Runtime.Scene.FindFirst<Recorder>()!;
        journal.Clear();
        Runtime.LoadScene(Runtime.Scene.BuildIndex);
        Frames(1);
        Assert.False(old.IsAlive);
        Assert.Equal(new[] { "L1.disable", "L1.destroyed", "L2.create", "L2.enable", "L2.first", "L2.frame", "L2.after" }, journal);
    }

    [Fact]
    public void WhatTheOldScenesLastStepsMakeGoesWithIt()
    {
        Runtime.Scenes.Add("level", _ => Make("Level").Owner.Add<LeavesSomethingBehind>().journal = journal);
        Runtime.LoadScene(0);
        Frames(1);
        journal.Clear();
        Runtime.LoadScene(0);
        Frames(1);
        // The object spawned by Level's destruction is destroyed in turn before the new Level is
        // created.
        Assert.Equal(new[] { "Level.disable", "Level.destroyed", "Left behind.disable", "Left behind.destroyed",
            "Level.create", "Level.enable", "Level.first", "Level.frame", "Level.after" }, journal);
        Assert.DoesNotContain(Runtime.Cameras, c => c.Owner.Name == "Left behind");
        Assert.Null(Runtime.Scene.FindObject("Left behind"));
    }

    /// <summary>Places an object with a camera as it is destroyed, as a spawn-on-destroy effect would.</summary>
    private sealed class LeavesSomethingBehind : Component
    {
        public List<string>? journal;

        protected override void OnDestroyed()
        {
            var o = Runtime.Scene.CreateObject("Left behind");
            o.Tag = Camera.MAIN_TAG;
            // Assigned after Add, so the create and enable steps of this object are not in the
            // journal; its disable and destroyed steps are.
            o.Add<Recorder>().journal = journal;
            o.Add<Camera>();
        }
    }

    [Fact]
    public void QuitTellsEveryLiveComponent()
    {
        var quitter = CreateObject("Q").Add<QuitCounter>();
        Frames(1);
        Runtime.Quit();
        // The second call must not tell the component again.
        Runtime.Quit();
        Assert.Equal(1, quitter.quits);
    }

    private sealed class QuitCounter : Component
    {
        public int quits;

        protected override void OnQuit() => quits++;
    }
}
