/*
 * Both lists are walked in two passes. Pair goes down the object hierarchies first, checks names,
 * transforms and component types, and enters each expected object, transform and component with
 * its counterpart in a shared map. Only once that map is complete are component fields compared,
 * because a field may refer to an object that comes later in the tree. Fields hands each editable
 * field to Value, which calls itself for lists and event calls and goes back to Fields for other
 * composite types, lengthening the path shown in failure messages.
 */
using System.Collections;
using System.Reflection;

namespace Kiln.Tests.Data;

/// <summary>
/// Compares two object trees field by field, independently of the writer: references inside the trees must point
/// at corresponding things, references outside them at the very same thing, numbers must match bit for bit.
/// </summary>
public static class SameData
{
    public static void Assert(IReadOnlyList<SceneObject> expected, IReadOnlyList<SceneObject> actual)
    {
        Xunit.Assert.Equal(expected.Count, actual.Count);
        // Identity decides the key, so two things that compare as equal still keep separate
        // counterparts.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component, Component)>();
        for (int i = 0; i < expected.Count; i++)
        {
            Pair(expected[i], actual[i], map, pairs);
        }
        foreach ((Component e, Component a) in pairs)
        {
            Xunit.Assert.Equal(e.Enabled, a.Enabled);
            Fields(e, a, map, $"{e.Owner.Name}/{e.GetType().Name}");
        }
    }

    public static void Assert(SceneObject expected, SceneObject actual) => Assert(new[] { expected }, new[] { actual });

    private static void Pair(SceneObject e, SceneObject a, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        Xunit.Assert.Equal((e.Name, e.Tag, e.Layer, e.IsActive), (a.Name, a.Tag, a.Layer, a.IsActive));
        Xunit.Assert.Equal(e.Transform.LocalPosition, a.Transform.LocalPosition);
        Xunit.Assert.Equal(e.Transform.LocalRotation, a.Transform.LocalRotation);
        Xunit.Assert.Equal(e.Transform.LocalScale, a.Transform.LocalScale);
        map[e] = a;
        map[e.Transform] = a.Transform;
        // Comparing the type sequences also compares their lengths, so indexing both lists below
        // stays in range, and Fields can later read both components through one type's fields.
        Xunit.Assert.Equal(e.Components.Select(c => c.GetType()), a.Components.Select(c => c.GetType()));
        for (int i = 0; i < e.Components.Count; i++)
        {
            map[e.Components[i]] = a.Components[i];
            pairs.Add((e.Components[i], a.Components[i]));
        }
        Xunit.Assert.Equal(e.Transform.ChildCount, a.Transform.ChildCount);
        for (int i = 0; i < e.Transform.ChildCount; i++)
        {
            Pair(e.Transform.Child(i).Owner, a.Transform.Child(i).Owner, map, pairs);
        }
    }

    private static void Fields(object e, object a, Dictionary<object, object> map, string where)
    {
        // The field list comes from the expected side alone. That works because both sides are
        // known by now to have the same type, through Pair for components and through Value for
        // nested objects.
        foreach (EditableField f in EditableFields.Of(e.GetType()))
        {
            Value(f.GetValue(e), f.GetValue(a), map, $"{where}.{f.Name}");
        }
    }

    private static void Value(object? e, object? a, Dictionary<object, object> map, string where)
    {
        if (e is null || a is null)
        {
            Xunit.Assert.True(e is null && a is null, $"{where}: {e ?? "null"} against {a ?? "null"}");
            return;
        }
        switch (e)
        {
            case SceneObject or Transform or Component:
                // A thing inside the tree must lead to its mapped counterpart. One that is not in
                // the map falls back to itself, so the actual side must hold the same instance.
                // Stopping here also keeps references that form a cycle from recursing without
                // end.
                Xunit.Assert.True(ReferenceEquals(map.GetValueOrDefault(e, e), a), $"{where} points at the wrong thing");
                return;
            case Asset:
                Xunit.Assert.True(ReferenceEquals(e, a), $"{where} is another asset");
                return;
            case float x:
                // Comparing bits tells 0 from -0 and lets a NaN match the same NaN, both of which
                // == would decide the other way.
                Xunit.Assert.True(BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits((float)a), $"{where}: {x:R} against {a:R}");
                return;
            case double d:
                Xunit.Assert.True(BitConverter.DoubleToInt64Bits(d) == BitConverter.DoubleToInt64Bits((double)a), $"{where}: {d:R} against {a:R}");
                return;
            case string or Enum:
                Xunit.Assert.Equal(e, a);
                return;
            case EventCall ce:
                var ca = (EventCall)a;
                Value(ce.target, ca.target, map, where + ".target");
                Xunit.Assert.Equal(ce.method, ca.method);
                Value(ce.argument, ca.argument, map, where + ".argument");
                return;
            case IList le:
                var la = (IList)a;
                Xunit.Assert.True(le.Count == la.Count, $"{where}: {le.Count} items against {la.Count}");
                for (int i = 0; i < le.Count; i++)
                {
                    Value(le[i], la[i], map, $"{where}[{i}]");
                }
                return;
        }
        Type type = e.GetType();
        Xunit.Assert.Equal(type, a.GetType());
        // These types are leaves and are compared whole by Equals. Anything else is taken apart
        // field by field.
        if (type.IsPrimitive || type.Namespace == "System.Numerics" || type == typeof(Rgba) || type == typeof(Int2))
        {
            Xunit.Assert.True(e.Equals(a), $"{where}: {e} against {a}");
            return;
        }
        Fields(e, a, map, where);
    }
}
