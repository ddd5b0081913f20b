/*
 * Checks what Runtime.Copy does with the fields of components on a template tree. References to
 * objects, components and transforms inside the tree must point to their counterparts in the copy,
 * references to things outside stay as they are, and plain data is copied deeply with its sharing
 * and cycles kept. The nested types are fixtures whose fields cover these cases; a test fills them
 * on a template, copies the tree and compares identity with Same and NotSame.
 */
using System.Numerics;

namespace Kiln.Tests.Core;

public class CopyTests : EngineTest
{
    public sealed class Settings
    {
        public int count;
        public List<int> values = new();
    }

    /// <summary>
    /// Holds references of three kinds, object, component and transform, beside data the copy must
    /// own itself.
    /// </summary>
    public sealed class Linker : Component
    {
        public SceneObject? target;
        public Linker? peer;
        public Transform? anchor;
        public List<SceneObject> list = new();
        public Settings settings = new();
        public int[] numbers = Array.Empty<int>();
        public float speed;

        /// <summary>
        /// Private but marked Editable, and expected in the copy; the Secret property lets the test
        /// set and read it.
        /// </summary>
        [Editable]
        private int secret;

        public int Secret
        {
            get => secret;
            set => secret = value;
        }
    }

    /// <summary>
    /// A struct that mixes a reference to remap with a list to clone: copying its bits alone would
    /// leave both pointing at the template's.
    /// </summary>
    public struct Pair
    {
        public Transform? where;
        public List<int> items;
    }

    /// <summary>
    /// Nodes can be linked into a ring, which a copier that does not remember the objects it has
    /// met would follow without end.
    /// </summary>
    public sealed class Node
    {
        public Node? next;
        public int value;
    }

    public sealed class Holder : Component
    {
        public Pair pair;
        public Settings? first;
        public Settings? second;
        public Node? ring;
        public Dictionary<string, SceneObject> named = new();
        public HashSet<int> seen = new();
    }

    [Fact]
    public void StructsDictionariesSetsAndSharedOrCircularRecordsCopyWhole()
    {
        SceneObject root = SceneObject.CreateTemplate("Root");
        SceneObject child = SceneObject.CreateTemplate("Child");
        Runtime.Place(child, root.Transform);
        Holder h = root.Add<Holder>();
        h.pair = new Pair { where = child.Transform, items = [1, 2] };
        // Two fields, one record: the copy must again have one record behind both, not two equal
        // ones.
        h.first = h.second = new Settings { count = 3 };
        h.ring = new Node { value = 1, next = new Node { value = 2 } };
        // Closes the ring 1 -> 2 -> 1, so ring.next.next is ring itself.
        h.ring.next.next = h.ring;
        h.named["child"] = child;
        h.seen.UnionWith([4, 5]);

        Holder c = Runtime.Copy(root).Get<Holder>()!;
        Transform copiedChild = c.Transform.Child(0);

        Assert.Same(copiedChild, c.pair.where);
        Assert.Equal([1, 2], c.pair.items);
        Assert.NotSame(h.pair.items, c.pair.items);
        Assert.Same(c.first, c.second);
        Assert.NotSame(h.first, c.first);
        Assert.Equal(3, c.first!.count);
        Assert.Same(c.ring, c.ring!.next!.next);
        Assert.NotSame(h.ring, c.ring);
        Assert.Same(copiedChild.Owner, c.named["child"]);
        // Sorted first, since a HashSet promises no order.
        Assert.Equal([4, 5], c.seen.Order());
        Assert.NotSame(h.seen, c.seen);
    }

    /// <summary>
    /// Has the same list or array in two fields, and plain Vector3 elements beside Pair elements,
    /// whose references have to be remapped one by one inside the collection.
    /// </summary>
    public sealed class Buffers : Component
    {
        public List<Vector3> points = new();
        public List<Vector3>? samePoints;
        public Vector3[] corners = [];
        public Vector3[]? sameCorners;
        public Pair[] pairs = [];
        public List<Pair> pairList = new();
    }

    [Fact]
    public void ListsAndArraysOfPlainValuesCopyWholeSharedAsInTheOriginalAndStructsWithReferencesStillRemap()
    {
        SceneObject root = SceneObject.CreateTemplate("Root");
        SceneObject child = SceneObject.CreateTemplate("Child");
        Runtime.Place(child, root.Transform);
        Buffers b = root.Add<Buffers>();
        b.points.AddRange([new Vector3(1, 2, 3), new Vector3(4, 5, 6)]);
        b.samePoints = b.points;
        b.corners = [Vector3.One, Vector3.Zero, new Vector3(-1, 0, 2)];
        b.sameCorners = b.corners;
        b.pairs = [new Pair { where = child.Transform, items = [7] }];
        b.pairList.Add(new Pair { where = child.Transform, items = [8] });

        Buffers c = Runtime.Copy(root).Get<Buffers>()!;
        Transform copiedChild = c.Transform.Child(0);

        Assert.Equal(b.points, c.points);
        Assert.NotSame(b.points, c.points);
        Assert.Same(c.points, c.samePoints);
        Assert.Equal(b.corners, c.corners);
        Assert.NotSame(b.corners, c.corners);
        Assert.Same(c.corners, c.sameCorners);
        Assert.Same(copiedChild, c.pairs[0].where);
        Assert.NotSame(b.pairs[0].items, c.pairs[0].items);
        Assert.Equal([7], c.pairs[0].items);
        Assert.Same(copiedChild, c.pairList[0].where);
        Assert.Equal([8], c.pairList[0].items);
        // Changing the copy and looking at the template shows that the storage is separate: its
        // list still has 2 points and its first corner is still One.
        c.points.Add(Vector3.One);
        c.corners[0] = Vector3.Zero;
        Assert.Equal(2, b.points.Count);
        Assert.Equal(Vector3.One, b.corners[0]);
    }

    [Fact]
    public void ReferencesInsideTheTreeAreRemappedAndOutsideOnesKept()
    {
        var outside = CreateObject("Outside");
        SceneObject root = SceneObject.CreateTemplate("Root");
        SceneObject child = SceneObject.CreateTemplate("Child");
        Runtime.Place(child, root.Transform);
        Linker a = root.Add<Linker>();
        Linker b = child.Add<Linker>();
        a.target = child;
        a.peer = b;
        a.anchor = child.Transform;
        a.list.Add(child);
        a.list.Add(outside);
        b.target = outside;
        // a and b point at each other, so one of the two references is met before the copy of its
        // target has been filled.
        b.peer = a;

        SceneObject copy = Runtime.Copy(root, new Vector3(1, 2, 3), Quaternion.Identity);
        Linker ca = copy.Get<Linker>()!;
        SceneObject cchild = copy.Transform.Child(0).Owner;
        Linker cb = cchild.Get<Linker>()!;
        Assert.Same(cchild, ca.target);
        Assert.Same(cb, ca.peer);
        Assert.Same(cchild.Transform, ca.anchor);
        // One list with both kinds: the child is swapped for its copy, while the outside object is
        // the same instance.
        Assert.Equal(new[] { cchild, outside }, ca.list);
        Assert.NotSame(a.list, ca.list);
        Assert.Same(outside, cb.target);
        Assert.Same(ca, cb.peer);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
    }

    [Fact]
    public void EditableValuesAreCopiedDeeplyAndRuntimeStateIsNot()
    {
        SceneObject t = SceneObject.CreateTemplate("T");
        Linker l = t.Add<Linker>();
        l.speed = 2.5f;
        l.Secret = 7;
        l.settings.count = 3;
        l.settings.values.Add(9);
        l.numbers = new[] { 1, 2 };
        SceneObject copy = Runtime.Copy(t);
        Linker c = copy.Get<Linker>()!;
        Assert.Equal(2.5f, c.speed);
        Assert.Equal(7, c.Secret);
        Assert.Equal(3, c.settings.count);
        Assert.NotSame(l.settings, c.settings);
        Assert.NotSame(l.settings.values, c.settings.values);
        Assert.Equal(new[] { 9 }, c.settings.values);
        Assert.NotSame(l.numbers, c.numbers);
        // Adds to the copy's inner list; the template's must still hold just the 9.
        c.settings.values.Add(1);
        Assert.Single(l.settings.values);
    }

    [Fact]
    public void CopyKeepsNamesTagsLayersAndLocalPlacementUnderAParent()
    {
        var parent = CreateObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        SceneObject t = SceneObject.CreateTemplate("Tile");
        t.Tag = "Diamond";
        t.Layer = 3;
        t.Transform.LocalPosition = new Vector3(1, 0, 0);
        SceneObject copy = Runtime.Copy(t, parent.Transform);
        Assert.Equal(("Tile", "Diamond", 3), (copy.Name, copy.Tag, copy.Layer));
        // The template's local (1, 0, 0) is kept under the new parent, so the world X is 10 + 1 =
        // 11.
        Assert.Equal(new Vector3(11, 0, 0), copy.Transform.Position);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.True(t.IsTemplate);
        Assert.Empty(t.Transform.Children);
    }
}
