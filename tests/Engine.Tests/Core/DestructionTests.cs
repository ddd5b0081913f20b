/*
 * Checks when destruction takes effect and in which order. Destroy and DestroyAfter just leave a
 * request that is carried out as frames run, while DestroyNow does the work inside the call; the
 * tests step time with Frames and look at IsAlive, the scene and the child lists. Where the order
 * of steps matters, Recorder components write them to a shared journal, cleared after setup so
 * that creation entries do not count.
 */
namespace Kiln.Tests.Core;

public class DestructionTests : EngineTest
{
    [Fact]
    public void DeferredDestructionKeepsTheObjectPresentUntilTheEndOfTheFrame()
    {
        var parent = CreateObject("Parent");
        var a = CreateObject("A");
        var b = CreateObject("B");
        a.Transform.Parent = parent.Transform;
        b.Transform.Parent = parent.Transform;
        bool seenDuringFrame = false;
        var killer = CreateObject("Killer").Add<Recorder>();
        // Runs in each frame step but acts in frame 2, so the request comes from within a running
        // frame and Frames(2) ends just after it.
        killer.onFrame = _ =>
        {
            if (Runtime.Time.FrameCount != 2)
            {
                return;
            }
            a.Destroy();
            // Still alive, still first among its siblings, still found.
            seenDuringFrame = a.IsAlive && a.IsDestroyRequested && parent.Transform.Child(0) == a.Transform
                && Runtime.Scene.FindObject("A") == a;
        };
        Frames(2);
        Assert.True(seenDuringFrame);
        Assert.False(a.IsAlive);
        Assert.False(a.Alive());
        Assert.Equal(new[] { b.Transform }, parent.Transform.Children);
        Assert.Null(Runtime.Scene.FindObject("A"));
    }

    [Fact]
    public void TimedDestructionWaitsForItsTime()
    {
        var o = CreateObject("Timed");
        o.DestroyAfter(0.5f);
        // 0.5 seconds are 30 frames: alive after 29, gone with the next.
        Frames(29);
        Assert.True(o.IsAlive);
        Frames(1);
        Assert.False(o.IsAlive);

        // The time is game time: at half speed half a second takes sixty frames.
        Runtime.Time.Scale = 0.5f;
        var slow = CreateObject("Slow");
        slow.DestroyAfter(0.5f);
        Frames(59);
        Assert.True(slow.IsAlive);
        Frames(1);
        Assert.False(slow.IsAlive);
    }

    [Fact]
    public void ImmediateDestructionRunsItsStepsAtOnceAndTakesTheChildren()
    {
        var journal = new List<string>();
        var parent = CreateObject("P");
        parent.Add<Recorder>(r => r.journal = journal);
        var child = CreateObject("C");
        child.Add<Recorder>(r => r.journal = journal);
        child.Transform.Parent = parent.Transform;
        journal.Clear();
        parent.DestroyNow();
        // The whole tree is disabled first, then destroyed, parent before child in both passes.
        Assert.Equal(new[] { "P.disable", "C.disable", "P.destroyed", "C.destroyed" }, journal);
        Assert.False(child.IsAlive);
        Assert.Empty(Runtime.Scene.Roots);
    }

    [Fact]
    public void DestroyingOneComponentLeavesItsObject()
    {
        var o = CreateObject("O");
        var r = o.Add<Recorder>();
        r.Destroy();
        // Destroy on a component is deferred too, so Get still finds it until a frame has run.
        Assert.Same(r, o.Get<Recorder>());
        Frames(1);
        Assert.Null(o.Get<Recorder>());
        Assert.False(r.IsAlive);
        Assert.True(o.IsAlive);
    }

    [Fact]
    public void DestructionsAreCarriedOutInTheOrderAsked()
    {
        var journal = new List<string>();
        var a = CreateObject("A");
        a.Add<Recorder>(r => r.journal = journal);
        var b = CreateObject("B");
        b.Add<Recorder>(r => r.journal = journal);
        journal.Clear();
        // B goes before A, against their order of creation, so the journal can tell the two orders
        // apart.
        b.Destroy();
        a.Destroy();
        Frames(1);
        // The filter keeps the two destruction steps and drops whatever else the frame wrote.
        Assert.Equal(new[] { "B.disable", "B.destroyed", "A.disable", "A.destroyed" }, journal.Where(j => j.Contains("dis") || j.Contains("destroyed")));
    }

    [Fact]
    public void ManyDestructionsInOneFrameLeaveTheSurvivorsInTheirOrder()
    {
        var parent = CreateObject("Parent");
        var children = Enumerable.Range(0, 50).Select(i => CreateObject($"C{i}")).ToList();
        foreach (SceneObject c in children)
        {
            c.Transform.Parent = parent.Transform;
        }
        var roots = Enumerable.Range(0, 6).Select(i => CreateObject($"R{i}")).ToList();
        // Takes the 25 even ones, leaving C1, C3 and so on up to C49.
        for (int i = 0; i < children.Count; i += 2)
        {
            children[i].Destroy();
        }
        roots[1].Destroy();
        roots[4].Destroy();
        Assert.Equal(50, parent.Transform.ChildCount);
        Frames(1);
        Assert.Equal(children.Where((_, i) => i % 2 == 1).Select(c => c.Transform), parent.Transform.Children);
        Assert.Equal(new[] { "Parent", "R0", "R2", "R3", "R5" }, Runtime.Scene.Roots.Select(r => r.Name));
        // Removes one more right after the mass removal, so the child list must find C1 where it
        // now stands; 25 - 1 = 24.
        children[1].DestroyNow();
        Assert.Equal(24, parent.Transform.ChildCount);
    }
}
