/*
 * Tests the helpers that scene components inherit from ExtendedBehaviour, through an empty
 * subclass attached to objects. One group covers the remembered first-time flag and the removal of
 * child objects, which need just a booted runtime. The other covers the shortcuts to the
 * controller and the data record, which need a played level to have registered both.
 */
using Kiln;

namespace Tavrin.Tests.Flow;

public sealed class ExtendedBehaviourTests : GameTest
{
    /// <summary>
    /// Adds nothing of its own, so what is tested is inherited; its full type name becomes part of
    /// the settings key.
    /// </summary>
    private sealed class Probe : ExtendedBehaviour
    {
    }

    [Fact]
    public void FirstTimeIsTrueOncePerObjectNameAndClassAndStaysFalseAfterARestart()
    {
        Boot();
        Probe a = CreateObject("Shop").Add<Probe>();
        Probe b = CreateObject("Hint").Add<Probe>();
        Assert.True(a.IsFirstTime());
        Assert.False(a.IsFirstTime());
        Assert.True(b.IsFirstTime());
        // The key joins object name and full class name, which is why Shop and Hint each get their
        // own first time.
        Assert.Equal(1, Runtime.Settings.Read("is-Shop (Tavrin.Tests.Flow.ExtendedBehaviourTests+Probe)-first-start"));

        // The setting outlives the runtime, so a new object of the same name and class is no
        // longer a first-timer.
        Boot();
        Assert.False(CreateObject("Shop").Add<Probe>().IsFirstTime());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DestroyChildsRemovesEveryChildAtTheEndOfTheFrameOrAtOnce(bool isEditor)
    {
        Boot();
        var parent = CreateObject("Parent");
        Probe probe = parent.Add<Probe>();
        var children = Enumerable.Range(0, 3).Select(i =>
        {
            var c = CreateObject($"Child {i}");
            c.Transform.SetParent(parent.Transform, false);
            return c;
        }).ToList();

        probe.DestroyChilds(isEditor);

        // Without isEditor the three children stay attached and alive until the frame ends; with
        // it they are gone when the call returns.
        Assert.Equal(isEditor ? 0 : 3, parent.Transform.ChildCount);
        Assert.All(children, c => Assert.Equal(!isEditor, c.IsAlive));
        Frames();
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.All(children, c => Assert.False(c.IsAlive));
        Assert.True(parent.IsAlive);
    }

    [Fact]
    public void DestroyChildsOfAnotherTransformLeavesOwnChildrenAndAChildlessOneIsANoOp()
    {
        Boot();
        var holder = CreateObject("Holder");
        Probe probe = holder.Add<Probe>();
        var own = CreateObject("Own");
        own.Transform.SetParent(holder.Transform, false);
        var other = CreateObject("Other");
        var leaf = CreateObject("Leaf");
        leaf.Transform.SetParent(other.Transform, false);

        probe.DestroyChilds(other.Transform, true);
        probe.DestroyChilds(leaf.Transform, true);
        // Without arguments the call works on the probe's own children and waits for the end of
        // the frame, so Own is checked after Frames.
        probe.DestroyChilds();
        Frames();

        Assert.False(leaf.IsAlive);
        Assert.True(other.IsAlive);
        Assert.False(own.IsAlive);
    }

    [Fact]
    public void AccessorsReachTheRegisteredControllerAndRecordAndSubscribeThroughTheEventField()
    {
        Probe? probe = null;
        // The probe is created while the scene is being built, so the variable is filled by the
        // time Play returns.
        Play(scenes: ("Level", FlowScene.Builder(then: _ => probe = CreateObject("Probe").Add<Probe>())));
        int heard = 0;
        // The weights 1, 10 and 100 tell the events apart: 111 means each was heard once, while a
        // doubled completion would give 112.
        probe!.onLvlCompleted += () => heard++;
        probe.onGameStarted += () => heard += 10;
        probe.onGameOver += () => heard += 100;

        GameManager.Instance!.onLvlCompleted!();
        GameManager.Instance.GameStartBtn();
        GameManager.Instance.onGameOver!();

        Assert.Equal(111, heard);
        Assert.Same(GameManager.Instance, probe.GameManager);
        Assert.Same(GameData.Instance!.Data, probe.GameData);
        Assert.True(probe.IsLvlCompleted && probe.IsGameStarted && probe.IsGameOver);
        // The completion raised above moved the stored level from 0 to 1, and the accessor shows
        // that same record.
        Assert.Equal(1, probe.GameData.Lvl);
    }

    [Fact]
    public void AccessorsWithNothingRegisteredFailInsteadOfSubstituting()
    {
        Boot();
        Probe probe = CreateObject("Probe").Add<Probe>();
        // An exception is required here, so a missing controller cannot be mistaken for a run that
        // has not started.
        Assert.Throws<SceneSetupException>(() => probe.IsGameStarted);
        Assert.Throws<SceneSetupException>(() => probe.GameData);
    }
}
