/*
 * Checks transforms against numbers worked by hand: world placement through parents, reparenting,
 * angles, sibling order, searches and change notices. Computed positions and rotations are
 * compared within a tolerance because float maths rounds, while objects and their order are
 * compared exactly. The watcher tests depend on the order of reads and writes: after one notice, a
 * watcher hears of the next move only once the world placement has been read again, so they read
 * Position between moves.
 */
using System.Numerics;

namespace Kiln.Tests.Core;

public class TransformTests : EngineTest
{
    /// <summary>
    /// Measures the distance between the points, not each axis apart. A NaN anywhere makes the
    /// comparison false, so it fails the test too.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPlacementFollowsTheParentChain()
    {
        var a = CreateObject("A");
        var b = CreateObject("B");
        b.Transform.SetParent(a.Transform, keepWorld: false);
        a.Transform.Position = new Vector3(1, 0, 0);
        a.Transform.LocalRotation = Euler.ToRotation(0, 90, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 2);
        // Through the parent, (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and moved by
        // (1, 0, 0), which gives (3, 0, 0).
        b.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Yaw 90 turns forward (+Z) to +X.
        Near(new Vector3(3, 0, 0), b.Transform.Position);
        Near(new Vector3(1, 0, 0), b.Transform.Forward);
        // The same steps backwards: taking off the position leaves (2, 0, 0), turning back gives
        // (0, 0, 2), and halving gives (0, 0, 1).
        Near(new Vector3(0, 0, 1), a.Transform.PointToLocal(new Vector3(3, 0, 0)));
        Near(new Vector3(2, 2, 2), b.Transform.WorldScale);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPlacement()
    {
        var a = CreateObject("A");
        a.Transform.Position = new Vector3(5, 1, 0);
        a.Transform.Rotation = Euler.ToRotation(0, 45, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 2);
        var b = CreateObject("B");
        b.Transform.Position = new Vector3(1, 1, 1);
        b.Transform.Rotation = Euler.ToRotation(10, 20, 30);
        // Assigning Parent keeps the world placement, unlike SetParent with keepWorld false. Under
        // a parent of scale 2 the child's local scale has to become 0.5 for its world scale to
        // stay 1.
        b.Transform.Parent = a.Transform;
        Near(new Vector3(1, 1, 1), b.Transform.Position);
        Assert.True(Rotations.AngleBetween(Euler.ToRotation(10, 20, 30), b.Transform.Rotation) < 0.01f);
        Near(Vector3.One, b.Transform.WorldScale);
        b.Transform.Parent = null;
        Near(new Vector3(1, 1, 1), b.Transform.Position);
        // Once unparented, b is a root again and stands after a.
        Assert.Equal(new[] { a, b }, Runtime.Scene.Roots);
    }

    [Theory]
    [InlineData(0, 180, 0)]
    [InlineData(-90, 0, 0)]
    [InlineData(30, -45, 370)]
    [InlineData(10, 20, 30)]
    [InlineData(0, 0, -1)]
    public void EulerAnglesReadBackNormalisedToTheSameRotation(float x, float y, float z)
    {
        var o = CreateObject("O");
        o.Transform.EulerAngles = new Vector3(x, y, z);
        Vector3 read = o.Transform.EulerAngles;
        foreach (float c in new[] { read.X, read.Y, read.Z })
        {
            // The upper bound shuts out 360 itself, which has to read as 0. An input of -1 must
            // not come back as -1, while 359 would be in range.
            Assert.InRange(c, 0f, 359.9999f);
        }
        // One rotation can be written as several sets of angles, so the rotations are compared and
        // not the numbers that were put in.
        Assert.True(Rotations.AngleBetween(Euler.ToRotation(x, y, z), Euler.ToRotation(read)) < 0.01f, $"read {read}");
    }

    [Fact]
    public void SiblingIndexOrdersChildren()
    {
        var p = CreateObject("P");
        var kids = Enumerable.Range(0, 3).Select(i => CreateObject($"K{i}")).ToArray();
        foreach (SceneObject k in kids)
        {
            k.Transform.Parent = p.Transform;
        }
        // Moving the last child to the front shifts the others back by one: K0, K1, K2 becomes K2,
        // K0, K1, so K0 now has index 1.
        kids[2].Transform.SiblingIndex = 0;
        Assert.Equal(new[] { "K2", "K0", "K1" }, p.Transform.Children.Select(c => c.Owner.Name));
        Assert.Equal(1, kids[0].Transform.SiblingIndex);
        Assert.Same(kids[1].Transform, p.Transform.FindChild("K1"));
    }

    [Fact]
    public void FindByTypeSeesOnlyActiveObjectsInSceneOrder()
    {
        var first = CreateObject("First");
        var hidden = CreateObject("Hidden");
        hidden.Add<Camera>();
        first.Add<Camera>();
        var later = CreateObject("Later");
        var deep = CreateObject("Deep");
        deep.Transform.Parent = later.Transform;
        deep.Add<Camera>();
        hidden.IsActive = false;
        Assert.Same(first, Runtime.Scene.FindFirst<Camera>()!.Owner);
        Assert.Equal(new[] { first, deep }, Runtime.Scene.FindAll<Camera>().Select(c => c.Owner));
        // FindInTree goes down from the object it is called on and finds the camera on the child,
        // whereas Get looks at the object's own components and finds none.
        Assert.Same(deep.Get<Camera>(), later.FindInTree<Camera>());
        Assert.Null(later.Get<Camera>());
        Assert.Same(hidden.Get<Camera>(), hidden.FindInTree<Camera>(includeInactive: true));
    }

    [Fact]
    public void AChangeNotifiesWatchersOfTheTransformAndItsDescendants()
    {
        var parent = CreateObject("P");
        var child = CreateObject("C");
        child.Transform.Parent = parent.Transform;
        var watcher = new CountingWatcher();
        child.Transform.AddWatcher(watcher);
        // Reading the world position arms the notice; the parent's next move then reaches the
        // child's watcher.
        _ = child.Transform.Position;
        parent.Transform.Position = new Vector3(1, 0, 0);
        Assert.Equal(1, watcher.calls);
        parent.Transform.Position = new Vector3(2, 0, 0);
        Assert.Equal(1, watcher.calls); // not read since: one notice suffices
        // The move that gave no notice must still show in this read, which also arms the watcher
        // for the next move.
        Near(new Vector3(2, 0, 0), child.Transform.Position);
        parent.Transform.Position = new Vector3(3, 0, 0);
        Assert.Equal(2, watcher.calls);

        // Writing what is already there changes nothing: no notice, no new stamp.
        _ = child.Transform.Position;
        // Taken after the read, so that the placement is up to date and any later change of the
        // stamp comes from the writes below.
        long stamp = child.Transform.Stamp;
        parent.Transform.Position = new Vector3(3, 0, 0);
        child.Transform.LocalRotation = child.Transform.LocalRotation;
        child.Transform.LocalScale = Vector3.One;
        Assert.Equal(2, watcher.calls);
        Assert.Equal(stamp, child.Transform.Stamp);
    }

    [Fact]
    public void WatchersThatCallThemselvesEqualAreStillTwoWatchers()
    {
        var o = CreateObject("O");
        var first = new EqualWatcher("same");
        var second = new EqualWatcher("same");
        o.Transform.AddWatcher(first);
        o.Transform.AddWatcher(second);
        // Adding the same watcher again must not register it twice: it still counts one call
        // below.
        o.Transform.AddWatcher(second);
        _ = o.Transform.Position;
        o.Transform.Position = new Vector3(1, 0, 0);
        Assert.Equal((1, 1), (first.calls, second.calls));

        // Taking one away leaves the other listening, whichever was added first.
        o.Transform.RemoveWatcher(second);
        // Read again so that the next move is announced; without it first would stay at 1 as well.
        _ = o.Transform.Position;
        o.Transform.Position = new Vector3(2, 0, 0);
        Assert.Equal((2, 1), (first.calls, second.calls));
    }

    [Fact]
    public void PlacingAChildUnderAParentSquashedToNothingGivesNoNaNAndItStandsThereWhenTheParentGrowsBack()
    {
        var parent = CreateObject("P");
        parent.Transform.Position = new Vector3(1f, 0f, 0f);
        // A scale of zero has no inverse: dividing by it to get a local position would give
        // infinity or NaN.
        parent.Transform.LocalScale = Vector3.Zero;
        var child = CreateObject("C");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.Position = new Vector3(3f, 2f, 0f);
        Assert.True(float.IsFinite(child.Transform.LocalPosition.X) && float.IsFinite(child.Transform.LocalPosition.Y));
        // At scale 1 the parent only adds its position (1, 0, 0), so standing at (3, 2, 0) means
        // the child's local position is (2, 2, 0).
        parent.Transform.LocalScale = Vector3.One;
        Near(new Vector3(3f, 2f, 0f), child.Transform.Position);
    }

    // Equal by name: a watcher with value equality, as a record would have.
    private sealed class EqualWatcher(string name) : ITransformWatcher
    {
        public int calls;

        public string Name { get; } = name;

        /// <summary>
        /// Two instances with one name are equal here, so a watcher list that compared with Equals
        /// would take second for first and drop it or remove the wrong one.
        /// </summary>
        public override bool Equals(object? obj) => obj is EqualWatcher w && w.Name == Name;

        public override int GetHashCode() => Name.GetHashCode(StringComparison.Ordinal);

        public void TransformChanged(Transform transform) => calls++;
    }

    private sealed class CountingWatcher : ITransformWatcher
    {
        public int calls;

        public void TransformChanged(Transform transform) => calls++;
    }
}
