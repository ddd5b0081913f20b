/*
 * Builds a root with the Tellers a1, a2 and a3 and a child with c1, hooks one change onto a step,
 * takes the root down and compares the shared journal with an expected string. A Teller writes its
 * line before it runs its hook, so whatever the hook causes shows up right after that line. The
 * tree goes through all its disable steps before its destroyed steps, except for what a hook
 * destroys at once, which finishes both inside the hook's call. The flag atOnce chooses between
 * DestroyNow and Destroy followed by a frame.
 */
namespace Kiln.Tests.Core;

/// <summary>
/// Taking a tree apart tells each object's components in their order, as they stood when the object's turn came in
/// each of the two rounds (disable steps, then destroyed steps), even when a step adds components, takes some away
/// or destroys part of the same tree at once.
/// </summary>
public class TeardownOrderTests : EngineTest
{
    public enum Change
    {
        None,
        AddToOwnObjectOnDisable,
        /// <summary>
        /// Here a1 destroys a3 at once, so a3 gets both its steps ahead of a2 and neither of them
        /// again in the later rounds.
        /// </summary>
        RemoveLaterSiblingOnDisable,
        /// <summary>
        /// By the time a3 is told, a1 has had its destroyed step, so destroying it again must add
        /// nothing: the journal equals that of None.
        /// </summary>
        RemoveEarlierSiblingOnDestroyed,
        DestroyChildAtOnceOnDisable,
        /// <summary>
        /// Asks for a teardown of the tree from inside its own teardown; the journal must equal
        /// that of None, with no step told twice.
        /// </summary>
        DestroyOwnObjectAtOnceOnDisable,
    }

    /// <summary>Writes its steps to a journal; the first on the root changes the tree as the case says.</summary>
    private sealed class Teller : Component
    {
        [RuntimeOnly]
        public List<string>? journal;

        [RuntimeOnly]
        public string label = "";

        [RuntimeOnly]
        public Action<Teller>? onDisable;

        [RuntimeOnly]
        public Action<Teller>? onDestroyed;

        /// <summary>
        /// Journalled so that a component added during the teardown shows that it started, as
        /// "new.enable".
        /// </summary>
        protected override void OnEnable() => journal?.Add($"{label}.enable");

        protected override void OnDisable()
        {
            journal?.Add($"{label}.disable");
            onDisable?.Invoke(this);
        }

        protected override void OnDestroyed()
        {
            journal?.Add($"{label}.destroyed");
            onDestroyed?.Invoke(this);
        }
    }

    private readonly List<string> journal = new();

    /// <summary>
    /// Journal and label are set in the callback given to Add, which has to run before OnEnable, or
    /// the newcomer's "new.enable" would be missing from the journal.
    /// </summary>
    private Teller Tell(SceneObject o, string label) => o.Add<Teller>(t =>
    {
        t.journal = journal;
        t.label = label;
    });

    [Theory]
    [InlineData(Change.None, false, "a1.disable a2.disable a3.disable c1.disable a1.destroyed a2.destroyed a3.destroyed c1.destroyed")]
    [InlineData(Change.None, true, "a1.disable a2.disable a3.disable c1.disable a1.destroyed a2.destroyed a3.destroyed c1.destroyed")]
    // The newcomer starts, is not told to stop in the round it missed, and is destroyed with the rest in the next.
    [InlineData(Change.AddToOwnObjectOnDisable, false,
        "a1.disable new.enable a2.disable a3.disable c1.disable a1.destroyed a2.destroyed a3.destroyed new.destroyed c1.destroyed")]
    [InlineData(Change.AddToOwnObjectOnDisable, true,
        "a1.disable new.enable a2.disable a3.disable c1.disable a1.destroyed a2.destroyed a3.destroyed new.destroyed c1.destroyed")]
    [InlineData(Change.RemoveLaterSiblingOnDisable, false,
        "a1.disable a3.disable a3.destroyed a2.disable c1.disable a1.destroyed a2.destroyed c1.destroyed")]
    [InlineData(Change.RemoveEarlierSiblingOnDestroyed, false,
        "a1.disable a2.disable a3.disable c1.disable a1.destroyed a2.destroyed a3.destroyed c1.destroyed")]
    [InlineData(Change.DestroyChildAtOnceOnDisable, false,
        "a1.disable c1.disable c1.destroyed a2.disable a3.disable a1.destroyed a2.destroyed a3.destroyed")]
    [InlineData(Change.DestroyChildAtOnceOnDisable, true,
        "a1.disable c1.disable c1.destroyed a2.disable a3.disable a1.destroyed a2.destroyed a3.destroyed")]
    [InlineData(Change.DestroyOwnObjectAtOnceOnDisable, false,
        "a1.disable a2.disable a3.disable c1.disable a1.destroyed a2.destroyed a3.destroyed c1.destroyed")]
    public void ComponentsAreToldAsTheyStoodWhenTheirObjectsTurnCame(Change change, bool atOnce, string expected)
    {
        SceneObject root = CreateObject("Root");
        SceneObject child = CreateObject("Child");
        child.Transform.SetParent(root.Transform, keepWorld: false);
        Teller a1 = Tell(root, "a1");
        Tell(root, "a2");
        Teller a3 = Tell(root, "a3");
        Tell(child, "c1");
        Frames(1);
        bool done = false;
        switch (change)
        {
            case Change.AddToOwnObjectOnDisable:
                // The newcomer goes onto the object whose disable round is under way, after that
                // round's components were settled.
                a1.onDisable = t => Once(ref done, () => Tell(t.Owner, "new"));
                break;
            case Change.RemoveLaterSiblingOnDisable:
                a1.onDisable = _ => Once(ref done, a3.DestroyNow);
                break;
            case Change.RemoveEarlierSiblingOnDestroyed:
                a3.onDestroyed = _ => Once(ref done, a1.DestroyNow);
                break;
            case Change.DestroyChildAtOnceOnDisable:
                a1.onDisable = _ => Once(ref done, child.DestroyNow);
                break;
            case Change.DestroyOwnObjectAtOnceOnDisable:
                a1.onDisable = _ => Once(ref done, root.DestroyNow);
                break;
        }
        // Drops the enable lines written while the tree was set up, so that only the teardown is
        // compared.
        journal.Clear();
        if (atOnce)
        {
            root.DestroyNow();
        }
        else
        {
            root.Destroy();
            // Destroy only asks; this frame carries the teardown out.
            Frames(1);
        }
        Assert.Equal(expected, string.Join(" ", journal));
        Assert.False(root.IsAlive);
        Assert.False(child.IsAlive);
        // One more frame shows that no step is told late or a second time, for instance to the
        // newcomer.
        Frames(1);
        Assert.Equal(expected, string.Join(" ", journal));
    }

    /// <summary>
    /// Runs act on the first call only. The flag is set before act runs, so a hook that is reached
    /// again from inside act returns at once instead of recursing.
    /// </summary>
    private static void Once(ref bool done, Action act)
    {
        if (done)
        {
            return;
        }
        done = true;
        act();
    }
}
