using System.Reflection;
using Kiln.Tests.Data.Fixtures;

namespace Kiln.Tests.Data;

/// <summary>
/// A value a file or a copy sets goes through the same member as code, so a property's guard holds for all three,
/// whatever order the file gives the values in.
/// </summary>
public class GuardedValueTests : DataTest
{
    [Theory]
    [InlineData("PhysicsBody", "\"mass\": 0", "the value of 'mass' is refused: A body's mass must be a positive number")]
    [InlineData("PhysicsBody", "\"mass\": -2", "A body's mass must be a positive number")]
    [InlineData("Guarded", "\"count\": 1", "Guarded.Count is marked [Editable] but has no public getter and setter")]
    public void AValueTheGuardRefusesFailsAtItsComponentsFields(string type, string fields, string problem)
    {
        string path = PutTemplate("T.json", "{\"type\": \"" + type + "\", \"fields\": {" + fields + "}}");
        var e = Assert.Throws<DataFileException>(() => Loader.ReadTemplate(path));
        Assert.Equal((Full(path), "$.root.components[0]" + (type == "Guarded" ? "" : ".fields")), (e.FilePath, e.JsonPath));
        Assert.Contains(problem, e.Problem);
        Assert.DoesNotContain("Parameter", e.Problem);
    }

    [Fact]
    public void TheGuardsShapeWhatAFileLoadsAsTheyShapeWhatCodeSets()
    {
        PhysicsBody body = LoadOne<PhysicsBody>("\"drag\": -3, \"angularDrag\": 2, \"kinematic\": true, \"gravity\": false", "PhysicsBody");
        Assert.Equal((0f, 2f, true, false), (body.Drag, body.AngularDrag, body.IsKinematic, body.UsesGravity));

        // The value comes first in the file; it is set after the range all the same, so it is not clamped to the default one.
        Slider slider = LoadOne<Slider>("\"value\": 7, \"maxValue\": 10, \"wholeNumbers\": true", "Slider");
        Assert.Equal(7f, slider.Value);
        Assert.Equal(10f, LoadOne<Slider>("\"value\": 12, \"maxValue\": 10", "Slider").Value);

        Mesh mesh = (Mesh)Loader.ParseAsset("""
            {"formatVersion": 1, "kind": "asset", "type": "Mesh", "fields": {
              "triangles": [0, 1, 2], "vertices": [[0, 0, 0], [0, 1, 0], [1, 0, 0]]}}
            """);
        Assert.Equal((3, 1), (mesh.VertexCount, mesh.TriangleCount));
    }

    [Fact]
    public void LoadingOrCopyingASliderTellsNoListenerAndALiveOneTellsThem()
    {
        string path = PutTemplate("S.json", """
            {"id": "s", "type": "Slider", "fields": {"maxValue": 10, "value": 4, "onValueChanged": [{"target": "c", "method": "Bump"}]}},
            {"id": "c", "type": "Counter"}
            """);
        SceneObject template = Loader.LoadTemplate(path);
        SceneObject copy = Copier.CopyDetached(template);
        Assert.Equal(4f, copy.Get<Slider>()!.Value);
        Assert.Equal((0, 0), (template.Get<Counter>()!.heard.Count, copy.Get<Counter>()!.heard.Count));

        SceneObject live = Runtime.Copy(template);
        live.Get<Slider>()!.Value = 6f;
        Assert.Single(live.Get<Counter>()!.heard);
    }

    [Fact]
    public void TwoValuesUnderOneKeyAreRefusedWhereTheyAreDeclared()
    {
        var e = Assert.Throws<InvalidOperationException>(() => EditableFields.Of(typeof(Guarded)));
        Assert.Contains("Guarded.Count", e.Message);
        var twice = Assert.Throws<InvalidOperationException>(() => EditableFields.Of(typeof(Twice)));
        Assert.Contains("two editable values named 'plain'", twice.Message);
    }

    // The engine declares its author's values one way: a public field for a plain value, a marked property for a
    // guarded one. A non-public editable field would let files and copies pass by the property in front of it.
    [Fact]
    public void EveryEngineValueAFileSetsIsAPublicFieldOrAMarkedProperty()
    {
        var wrong = new List<string>();
        foreach (Type t in typeof(Component).Assembly.GetTypes().Where(t => !t.IsAbstract && (typeof(Component).IsAssignableFrom(t) || typeof(Asset).IsAssignableFrom(t))))
        {
            foreach (EditableField f in EditableFields.Of(t))
            {
                if (f.Member is FieldInfo field && !field.IsPublic)
                {
                    wrong.Add($"{t.Name}.{field.Name}");
                }
            }
        }
        Assert.Empty(wrong);
    }

    public sealed class Twice : Component
    {
        public int plain;

        [Editable("plain")]
        public int Plain
        {
            get => plain;
            set => plain = value;
        }
    }
}
