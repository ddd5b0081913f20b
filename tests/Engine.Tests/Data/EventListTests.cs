/*
 * Writes small scene and template files whose `onDone` lists name targets and methods, loads them,
 * raises the lists and checks what the `Counter` fixtures recorded. Targets are ids within the
 * same file, so a test first builds the JSON, then reads it through `Loader`, then fetches
 * components from the returned objects. The tests cover the order and arguments of calls, edits
 * made in code between raises, allocation, empty lists, copies, and calls refused while the file
 * is being read.
 */
using Kiln.Tests.Data.Fixtures;

namespace Kiln.Tests.Data;

public class EventListTests : DataTest
{
    /// <summary>
    /// Splices the given calls into the `onDone` list of A's `Counter`, which is why the error
    /// paths below begin with `$.objects[0].components[0].fields.onDone`. Three dollar signs make
    /// `{{{calls}}}` the hole and leave the JSON's own braces literal. B's `Counter` gives no
    /// fields, so its list is absent from the file.
    /// </summary>
    private string Scene(string calls) => Put("Scenes/S.json", $$$"""
        {"formatVersion": 1, "kind": "scene", "objects": [
          {"name": "A", "components": [{"id": "a", "type": "Counter", "fields": {"onDone": [{{{calls}}}]}}]},
          {"id": "bObject", "name": "B", "components": [{"id": "b", "type": "Counter"}, {"id": "button", "type": "Button"}]}
        ]}
        """);

    [Fact]
    public void AWiredListCallsItsTargetsInOrderWithTheirArguments()
    {
        // The targets cover both kinds of id: components (`a`, `b`, `button`) and a whole object
        // (`bObject`).
        string path = Scene("""
            {"target": "b", "method": "Bump"},
            {"target": "a", "method": "Add", "argument": 5},
            {"target": "b", "method": "Say", "argument": "hi"},
            {"target": "a", "method": "Pick", "argument": "Sphere"},
            {"target": "button", "method": "Click"},
            {"target": "bObject", "method": "SwitchActive", "argument": false}
            """);
        List<SceneObject> roots = Loader.ReadScene(path);
        foreach (SceneObject r in roots)
        {
            Runtime.Place(r);
        }
        Counter a = roots[0].Get<Counter>()!;
        Counter b = roots[1].Get<Counter>()!;
        var heard = new List<string>();
        roots[1].Get<Button>()!.AddClickListener(() => heard.Add("clicked"));
        a.onDone.Raise();
        Assert.Equal(new[] { "B.Bump", "B.Say(hi)" }, b.heard);
        Assert.Equal(new[] { "A.Add(5)", "A.Pick(Sphere)" }, a.heard);
        Assert.Equal(new[] { "clicked" }, heard);
        Assert.False(roots[1].IsActive);
        // The last call left B inactive; switching it back lets the second raise begin from the
        // same state as the first.
        roots[1].IsActive = true;

        // A call changed in code after it was raised is made as it now reads.
        a.onDone.calls[1].argument = 7;
        // This goes into b's own list, which is not raised here, so `a.heard` must not gain an
        // `A.Say(again)`.
        b.onDone.calls.Add(new EventCall { target = a, method = "Say", argument = "again" });
        // The first call had no argument; method and argument are both replaced before the next
        // raise, turning `B.Bump` into `B.Say(there)`.
        a.onDone.calls[0].method = "Say";
        a.onDone.calls[0].argument = "there";
        a.onDone.Raise();
        // The records are not cleared between raises, so the first two entries come from the first
        // raise and the last two from the second.
        Assert.Equal(new[] { "B.Bump", "B.Say(hi)", "B.Say(there)", "B.Say(hi)" }, b.heard);
        Assert.Equal(new[] { "A.Add(5)", "A.Pick(Sphere)", "A.Add(7)", "A.Pick(Sphere)" }, a.heard);
    }

    [Fact]
    public void RaisingAWiredListAgainAllocatesNothing()
    {
        Counter c = Loader.ReadTemplate(PutTemplate("T.json",
            """{"id": "c", "type": "Counter", "fields": {"onDone": [{"target": "c", "method": "Tick", "argument": 2}]}}""")).Get<Counter>()!;
        // The runtime settles on how it calls the method over the first few raises.
        for (int i = 0; i < 10; i++)
        {
            c.onDone.Raise();
        }
        // The counter covers this thread alone, so tests running on other threads cannot disturb
        // the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            c.onDone.Raise();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 10 warm-up raises and 100 measured ones add 2 apiece: 110 * 2 = 220. This shows the
        // measured raises did reach `Tick`.
        Assert.Equal(220, c.ticks);
    }

    [Fact]
    public void AnEmptyOrAbsentListDoesNothingAndACopyCallsIntoTheCopy()
    {
        // An empty argument makes A's list `[]`, while B's is absent; both must give a usable
        // list.
        List<SceneObject> roots = Loader.ReadScene(Scene(""));
        Assert.Empty(roots[0].Get<Counter>()!.onDone.calls);
        roots[1].Get<Counter>()!.onDone.Raise();
        // A list written as null is an empty one, not a missing one that would fail when raised.
        EventList nulled = Loader.ReadTemplate(PutTemplate("N.json", """{"type": "Counter", "fields": {"onDone": null}}""")).Get<Counter>()!.onDone;
        Assert.Empty(nulled.calls);
        nulled.Raise();

        string path = PutTemplate("T.json", """{"id": "c", "type": "Counter", "fields": {"onDone": [{"target": "c", "method": "Bump"}]}}""");
        SceneObject template = Loader.LoadTemplate(path);
        Counter copy = Runtime.Copy(template).Get<Counter>()!;
        copy.onDone.Raise();
        Assert.Equal(new[] { "Root.Bump" }, copy.heard);
        // The id `c` was resolved inside the template, so the copy's call has to point at the
        // copy's own `Counter`; otherwise the template would have heard it.
        Assert.Empty(template.Get<Counter>()!.heard);
    }

    /// <summary>
    /// A row holds one call, the place blamed and part of the message. A missing key is blamed on
    /// the call object, a bad value on its own key. `Twice` is refused because the number 2 fits
    /// both its int and its float overload.
    /// </summary>
    [Theory]
    [InlineData("""{"target": "b", "method": "Wipe"}""", "$.objects[0].components[0].fields.onDone[0].method", "Counter.Wipe is not marked [Callable]")]
    [InlineData("""{"target": "b", "method": "ToString"}""", "$.objects[0].components[0].fields.onDone[0].method", "not marked [Callable]")]
    [InlineData("""{"target": "b", "method": "Destroy"}""", "$.objects[0].components[0].fields.onDone[0].method", "not marked [Callable]")]
    [InlineData("""{"target": "b", "method": "Explode"}""", "$.objects[0].components[0].fields.onDone[0].method", "Counter has no public method 'Explode'")]
    [InlineData("""{"target": "bObject", "method": "Destroy"}""", "$.objects[0].components[0].fields.onDone[0].method", "SceneObject.Destroy is not marked [Callable]")]
    [InlineData("""{"target": "nobody", "method": "Bump"}""", "$.objects[0].components[0].fields.onDone[0].target", "no object or component in this file has the id 'nobody'")]
    [InlineData("""{"target": "b", "method": "Bump", "argument": 1}""", "$.objects[0].components[0].fields.onDone[0].method", "takes no argument")]
    [InlineData("""{"target": "b", "method": "Add"}""", "$.objects[0].components[0].fields.onDone[0].method", "needs an argument")]
    [InlineData("""{"target": "b", "method": "Add", "argument": "five"}""", "$.objects[0].components[0].fields.onDone[0].argument", "expected a whole number")]
    [InlineData("""{"target": "b", "method": "Add", "argument": null}""", "$.objects[0].components[0].fields.onDone[0].argument", "must be a value")]
    [InlineData("""{"target": "b", "method": "Pick", "argument": "Cube"}""", "$.objects[0].components[0].fields.onDone[0].argument", "Box, Sphere, Capsule")]
    [InlineData("""{"target": "b", "method": "Twice", "argument": 2}""", "$.objects[0].components[0].fields.onDone[0].method", "cannot choose")]
    [InlineData("""{"target": "b", "method": "Bump", "when": "now"}""", "$.objects[0].components[0].fields.onDone[0].when", "unknown key 'when'")]
    [InlineData("""{"method": "Bump"}""", "$.objects[0].components[0].fields.onDone[0]", "\"target\" is missing")]
    public void ACallThatCannotBeMadeFailsAtLoadNotWhenRaised(string call, string jsonPath, string problem)
    {
        string path = Scene(call);
        // Nothing is raised here, so the exception can come only from reading the scene.
        var e = Assert.Throws<DataFileException>(() => Loader.ReadScene(path));
        Assert.Equal(Full(path), e.FilePath);
        Assert.Equal(jsonPath, e.JsonPath);
        Assert.Contains(problem, e.Problem);
    }
}
