/*
 * Checks how references in data files become object references. `{"ref": id}` points at an object
 * or component in the same file, `{"template": path}` at a shared template, and `{"asset": path}`
 * at a shared asset. The `TWINS` tree and `AssertWiredAsInTheFile` go together: the tests load or
 * copy the tree and then run the same wiring check. Further tests cover cycles, references that
 * fail, and the cache after a failed load, where a half-built object must not remain reachable.
 */
using System.Numerics;
using Kiln.Tests.Data.Fixtures;

namespace Kiln.Tests.Data;

public class ReferenceTests : DataTest
{
    // Two objects of the same name and type, so a lookup by name or by type would pick the wrong one.
    private const string TWINS = """
        {"formatVersion": 1, "kind": "template", "root": {
          "id": "root", "name": "Root",
          "components": [{"id": "l0", "type": "Linker", "fields": {
            "target": {"ref": "b"}, "anchor": {"ref": "b"}, "peer": {"ref": "l2"}, "probe": {"ref": "pb"},
            "group": [{"ref": "b"}, {"ref": "a"}, {"ref": "root"}, null]}}],
          "children": [
            {"id": "a", "name": "Twin", "components": [{"id": "pa", "type": "Probe"}, {"id": "l1", "type": "Linker", "fields": {"peer": {"ref": "l0"}, "target": {"ref": "root"}}}]},
            {"id": "b", "name": "Twin", "components": [{"id": "pb", "type": "Probe"}, {"id": "l2", "type": "Linker", "fields": {"peer": {"ref": "l1"}}}]}
          ]}}
        """;

    /// <summary>
    /// Spells out the wiring of `TWINS`, so the two must be changed together. Objects are found by
    /// position, never by name, because both children are called `Twin`. The peers form a ring, l0
    /// to l2 to l1 and back to l0, which no single loading order can satisfy without a forward
    /// reference.
    /// </summary>
    private static void AssertWiredAsInTheFile(SceneObject root)
    {
        SceneObject a = root.Transform.Child(0).Owner;
        SceneObject b = root.Transform.Child(1).Owner;
        Linker l0 = root.Get<Linker>()!;
        Linker l1 = a.Get<Linker>()!;
        Linker l2 = b.Get<Linker>()!;
        Assert.Same(b, l0.target);
        Assert.Same(b.Transform, l0.anchor);
        Assert.Same(l2, l0.peer);
        Assert.Same(b.Get<Probe>(), l0.probe);
        // The order is b before a, unlike the order in the tree, and the trailing null keeps its
        // place in the list.
        Assert.Equal(new[] { b, a, root, null }, l0.group);
        Assert.Same(l0, l1.peer);
        Assert.Same(root, l1.target);
        Assert.Same(l1, l2.peer);
    }

    [Fact]
    public void ReferencesByIdPointAtTheRightThingsForwardsAndBackwards()
    {
        SceneObject root = Loader.ReadTemplate(Put("T.json", TWINS));
        AssertWiredAsInTheFile(root);
    }

    /// <summary>
    /// Copying must redirect references inside the tree to their counterparts in the copy. The same
    /// wiring check runs on both trees, but a copy still pointing at the template could be missed
    /// in places it does not cover, so each reference is also looked up in the set of template
    /// parts.
    /// </summary>
    [Fact]
    public void ACopyOfALoadedTemplatePointsIntoTheCopyNotTheTemplate()
    {
        SceneObject template = Loader.LoadTemplate(Put("T.json", TWINS));
        SceneObject copy = Runtime.Copy(template, new Vector3(5, 0, 0), Quaternion.Identity);
        AssertWiredAsInTheFile(copy);
        // Checked again after the copy, as redirecting the wrong side would damage the template
        // for its later users.
        AssertWiredAsInTheFile(template);
        // Compares by identity, so an overridden `Equals` cannot make a copy count as its
        // template.
        var inTemplate = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (SceneObject o in new[] { template, template.Transform.Child(0).Owner, template.Transform.Child(1).Owner })
        {
            inTemplate.Add(o);
            inTemplate.Add(o.Transform);
            foreach (Component c in o.Components)
            {
                inTemplate.Add(c);
            }
        }
        foreach (Linker l in copy.FindAllInTree<Linker>())
        {
            foreach (object? x in new object?[] { l.target, l.anchor, l.peer, l.probe }.Concat(l.group))
            {
                Assert.False(x is not null && inTemplate.Contains(x), $"{l} still points into the template");
            }
        }
    }

    /// <summary>
    /// The opposite case to references within a tree: another template lies outside what is copied,
    /// so the copy shares it. For a field of a component type, the path yields that component from
    /// the template's root.
    /// </summary>
    [Fact]
    public void TemplatesNamedByPathAreSharedAndACopyKeepsPointingAtThem()
    {
        // `Counter` comes first on purpose. Taking the first component instead of the one matching
        // the field's type would not give the `Probe`.
        PutTemplate("Templates/Tile.json", """{"type": "Counter"}, {"type": "Probe", "fields": {"count": 8}}""");
        string path = PutTemplate("Templates/Board.json",
            """{"type": "Linker", "fields": {"template": {"template": "Templates/Tile.json"}, "templateProbe": {"template": "Templates/Tile.json"}}}""");
        SceneObject board = Loader.LoadTemplate(path);
        SceneObject tile = Loader.LoadTemplate("Templates/Tile.json");
        Linker l = board.Get<Linker>()!;
        Assert.Same(tile, l.template);
        Assert.Same(tile.Get<Probe>(), l.templateProbe);
        Linker copied = Runtime.Copy(board).Get<Linker>()!;
        Assert.Same(tile, copied.template);
        Assert.Same(tile.Get<Probe>(), copied.templateProbe);
    }

    /// <summary>
    /// While its fields are being filled, the template asks for its own path. The load can only
    /// finish if that request gets the object under construction; starting over would recurse
    /// without end.
    /// </summary>
    [Fact]
    public void ATemplateMayNameItself()
    {
        string path = PutTemplate("Templates/Self.json", """{"type": "Linker", "fields": {"template": {"template": "Templates/Self.json"}}}""");
        SceneObject self = Loader.LoadTemplate(path);
        Assert.Same(self, self.Get<Linker>()!.template);
    }

    [Fact]
    public void AssetsReferToTemplatesAndOtherAssetsButNotToObjects()
    {
        PutTemplate("Levels/L1.json", "");
        // `Next` names `Main` before that file exists, which is fine because nothing is read until
        // the load below. The two assets then form a cycle.
        Put("Data/Next.json", """{"formatVersion": 1, "kind": "asset", "type": "LevelTable", "fields": {"first": 9, "next": {"asset": "Data/Main.json"}}}""");
        Put("Data/Main.json", """{"formatVersion": 1, "kind": "asset", "type": "LevelTable", "fields": {"levels": [{"template": "Levels/L1.json"}], "next": {"asset": "Data/Next.json"}}}""");
        LevelTable main = Loader.LoadAsset<LevelTable>("Data/Main.json");
        Assert.Same(Loader.LoadTemplate("Levels/L1.json"), main.levels[0]);
        Assert.Equal(9, main.next!.first);
        // Going from `Main` to `Next` and back must end at the very same instance, not at a second
        // `Main`.
        Assert.Same(main, main.next.next);

        // An asset file has no object tree, so an id has nothing to resolve against, whatever its
        // value.
        Put("Data/Bad.json", """{"formatVersion": 1, "kind": "asset", "type": "LevelTable", "fields": {"levels": [{"ref": "x"}]}}""");
        var e = Assert.Throws<DataFileException>(() => Loader.LoadAsset("Data/Bad.json"));
        Assert.Equal("$.fields.levels[0].ref", e.JsonPath);
        Assert.Contains("no objects to refer to", e.Problem);
    }

    /// <summary>
    /// When the form of a reference is wrong, the path stops at the field, as for a bare string or
    /// two keys. When the form is right but the target is not, the path goes on to the `ref` or
    /// `template` key.
    /// </summary>
    [Theory]
    [InlineData("""{"target": {"ref": "nobody"}}""", "$.root.components[0].fields.target.ref", "no object or component in this file has the id 'nobody'")]
    [InlineData("""{"peer": {"ref": "p"}}""", "$.root.components[0].fields.peer.ref", "expected the id of a Linker component; 'p' is a Probe on 'Root'")]
    [InlineData("""{"target": {"ref": "p"}}""", "$.root.components[0].fields.target.ref", "expected the id of an object")]
    [InlineData("""{"probe": {"ref": "root"}}""", "$.root.components[0].fields.probe.ref", "'root' is the object 'Root'")]
    [InlineData("""{"target": "root"}""", "$.root.components[0].fields.target", "expected {\"ref\": id}")]
    [InlineData("""{"target": {"ref": "root", "template": "x.json"}}""", "$.root.components[0].fields.target", "2 keys")]
    [InlineData("""{"template": {"template": "Templates/Missing.json"}}""", "$.root.components[0].fields.template.template", "'Templates/Missing.json' does not exist")]
    [InlineData("""{"template": {"template": "../outside.json"}}""", "$.root.components[0].fields.template.template", "inside the Assets folder")]
    [InlineData("""{"template": {"template": "/etc/passwd"}}""", "$.root.components[0].fields.template.template", "inside the Assets folder")]
    [InlineData("""{"templateProbe": {"template": "Templates/Bare.json"}}""", "$.root.components[0].fields.templateProbe.template", "has none")]
    public void ADanglingOrMismatchedReferenceFailsAtItsPlace(string fields, string jsonPath, string problem)
    {
        // This template has no components, so the last row finds the file but no `Probe` in it.
        PutTemplate("Templates/Bare.json", "");
        // The row's fields go into the linker at index 0. The probe `p` comes after it, so a
        // mismatch is noticed even when the target appears later in the file.
        string path = Put("T.json", """
            {"formatVersion": 1, "kind": "template", "root": {"id": "root", "name": "Root",
              "components": [{"type": "Linker", "fields":
            """ + fields + """
            }, {"id": "p", "type": "Probe"}]}}
            """);
        var e = Assert.Throws<DataFileException>(() => Loader.ReadTemplate(path));
        Assert.Equal(Full(path), e.FilePath);
        Assert.Equal(jsonPath, e.JsonPath);
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void IdsAreUniqueWithinAFile()
    {
        string path = PutTemplate("T.json", """{"id": "x", "type": "Probe"}, {"id": "x", "type": "Probe"}""");
        var e = Assert.Throws<DataFileException>(() => Loader.ReadTemplate(path));
        // The second use of the id is the one reported, since the first was still valid when it
        // was read.
        Assert.Equal("$.root.components[1].id", e.JsonPath);
    }

    [Fact]
    public void AFailedTemplateIsNotLeftHalfBuiltInTheCache()
    {
        string path = PutTemplate("Templates/T.json", """{"type": "Linker", "fields": {"target": {"ref": "gone"}}}""");
        Assert.Throws<DataFileException>(() => Loader.LoadTemplate(path));
        // The repeat matters: had the first attempt left its unfinished tree in the cache, this
        // call would return it instead of throwing.
        Assert.Throws<DataFileException>(() => Loader.LoadTemplate(path));
        // The corrected text must be picked up, so a failure is not remembered either.
        PutTemplate("Templates/T.json", """{"type": "Linker"}""");
        Assert.Null(Loader.LoadTemplate(path).Get<Linker>()!.target);

        // A names B, which names A back while A is half-built; then A fails. B must not stay shared, pointing
        // at the A that was thrown away.
        string a = PutTemplate("Templates/A.json", """{"type": "Linker", "fields": {"template": {"template": "Templates/B.json"}, "target": {"ref": "gone"}}}""");
        string b = PutTemplate("Templates/B.json", """{"type": "Linker", "fields": {"template": {"template": "Templates/A.json"}}}""");
        Assert.Throws<DataFileException>(() => Loader.LoadTemplate(a));
        // Only `A` is rewritten. `B` was valid all along, yet it has to be read again, because the
        // instance from the failed load points at the discarded `A`.
        PutTemplate("Templates/A.json", """{"type": "Linker", "fields": {"template": {"template": "Templates/B.json"}}}""");
        SceneObject fixedA = Loader.LoadTemplate(a);
        Assert.Same(fixedA, Loader.LoadTemplate(b).Get<Linker>()!.template);
    }
}
