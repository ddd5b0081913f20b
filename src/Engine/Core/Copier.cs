using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kiln.Core;

/// <summary>
/// Deep copies of object trees. Components are made anew and given the editable values of their originals (through
/// their properties' guards where a value has one, as a file's values are);
/// references that point inside the copied tree are turned to the copy, references outside it are kept,
/// lists, arrays and plain records are duplicated, shared things (assets, meshes, materials) are kept.
/// </summary>
public static class Copier
{
    /// <summary>A copy of the tree under <paramref name="original"/> that belongs to no scene.</summary>
    public static SceneObject CopyDetached(SceneObject original)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        SceneObject copy = CopyTree(original, map, pairs);
        foreach ((Component from, Component to) in pairs)
        {
            CopyFields(from, to, map);
        }
        return copy;
    }

    private static SceneObject CopyTree(SceneObject original, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        SceneObject copy = SceneObject.CreateTemplate(original.Name);
        copy.Tag = original.Tag;
        copy.Layer = original.Layer;
        copy.SetActiveSilently(original.IsActive);
        Transform t = original.Transform;
        copy.Transform.SetLocalUnchecked(t.LocalPosition, t.LocalRotation, t.LocalScale);
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        foreach (Component c in original.Components)
        {
            if (c.destroyed)
            {
                continue;
            }
            var made = (Component)(Activator.CreateInstance(c.GetType())
                ?? throw new InvalidOperationException($"{c.GetType().FullName} could not be created."));
            made.SetEnabledSilently(c.Enabled);
            made.AttachTo(copy);
            copy.AddDetached(made);
            map[c] = made;
            pairs.Add((c, made));
        }
        foreach (Transform child in t.Children)
        {
            if (!child.Owner.IsAlive)
            {
                continue;
            }
            SceneObject childCopy = CopyTree(child.Owner, map, pairs);
            copy.Transform.AttachChildUnchecked(childCopy.Transform);
        }
        return copy;
    }

    /// <summary>
    /// Copies the editable fields of <paramref name="from"/> onto <paramref name="to"/>, remapping through
    /// <paramref name="map"/>, which also learns the copies of the records it meets.
    /// </summary>
    public static void CopyFields(object from, object to, Dictionary<object, object> map)
    {
        foreach (EditableField f in EditableFields.Of(from.GetType()))
        {
            f.SetValue(to, CopyValue(f.GetValue(from), map));
        }
    }

    /// <summary>
    /// The value a copy holds for <paramref name="value"/>. A record met twice within one copy is copied once, so
    /// that what the original shares the copy shares too, and records that refer to each other are no endless loop.
    /// </summary>
    public static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out object? mapped) ? mapped : value;
        }
        Type type = value.GetType();
        if (type.IsValueType)
        {
            if (IsPlainValue(type))
            {
                return value;
            }
            // A fresh box of the struct, its editable fields copied like any record's.
            object twin = RuntimeHelpers.GetObjectValue(value)!;
            CopyFields(value, twin, map);
            return twin;
        }
        if (IsShared(type) || value is Delegate || value is Type)
        {
            return value;
        }
        if (map.TryGetValue(value, out object? made))
        {
            return made;
        }
        if (value is Array array)
        {
            if (type.IsSZArray && IsPlainValue(type.GetElementType()!))
            {
                // Values that hold no references copy as they stand: the same elements, without boxing each.
                var same = (Array)array.Clone();
                map[value] = same;
                return same;
            }
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            map[value] = copy;
            for (int i = 0; i < array.Length; i++)
            {
                copy.SetValue(CopyValue(array.GetValue(i), map), i);
            }
            return copy;
        }
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            ListMaker maker = listMakers.GetOrAdd(type, static t => ListMaker.For(t.GetGenericArguments()[0]));
            if (maker.Plain)
            {
                IList same = maker.Duplicate(list);
                map[value] = same;
                return same;
            }
            IList copy = maker.Make(list.Count);
            map[value] = copy;
            foreach (object? item in list)
            {
                copy.Add(CopyValue(item, map));
            }
            return copy;
        }
        ConstructorInfo? ctor = type.GetConstructor(Type.EmptyTypes);
        if (ctor is null)
        {
            // Nothing to build a twin from: share it, as with an asset.
            return value;
        }
        if (value is IDictionary dictionary)
        {
            var copy = (IDictionary)ctor.Invoke(null);
            map[value] = copy;
            foreach (DictionaryEntry e in dictionary)
            {
                copy.Add(CopyValue(e.Key, map)!, CopyValue(e.Value, map));
            }
            return copy;
        }
        if (value is IEnumerable items)
        {
            // Sets and other collections with a one-argument Add: an empty twin would lose their contents.
            MethodInfo add = AddMethodOf(type)
                ?? throw new InvalidOperationException($"A {type.Name} cannot be copied: keep it in a [RuntimeOnly] field, or hold a List instead.");
            object copy = ctor.Invoke(null);
            map[value] = copy;
            foreach (object? item in items)
            {
                add.Invoke(copy, [CopyValue(item, map)]);
            }
            return copy;
        }
        object record = ctor.Invoke(null);
        map[value] = record;
        CopyFields(value, record, map);
        return record;
    }

    private static readonly ConcurrentDictionary<Type, bool> holdsReferences = new();
    private static readonly ConcurrentDictionary<Type, bool> shared = new();
    private static readonly ConcurrentDictionary<Type, ListMaker> listMakers = new();

    /// <summary>Whether records of the type are kept, not copied (assets, meshes, materials).</summary>
    private static bool IsShared(Type type) => shared.GetOrAdd(type, static t => t.IsDefined(typeof(SharedAttribute), inherit: true));

    /// <summary>Whether a copy of the value is the value itself: a primitive, an enum or a struct holding no references.</summary>
    private static bool IsPlainValue(Type type) => type.IsValueType && (type.IsPrimitive || type.IsEnum || !HoldsReferences(type));

    /// <summary>
    /// Makes lists of one element type without asking reflection each time: an empty one with room for a count, and,
    /// for plain values, a duplicate of a whole list at once.
    /// </summary>
    private sealed class ListMaker
    {
        public required Func<int, IList> Make { get; init; }

        public required Func<IList, IList> Duplicate { get; init; }

        public required bool Plain { get; init; }

        public static ListMaker For(Type item)
        {
            MethodInfo make = typeof(ListMaker).GetMethod(nameof(MakeList), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(item);
            MethodInfo duplicate = typeof(ListMaker).GetMethod(nameof(DuplicateList), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(item);
            return new ListMaker
            {
                Make = make.CreateDelegate<Func<int, IList>>(),
                Duplicate = duplicate.CreateDelegate<Func<IList, IList>>(),
                Plain = IsPlainValue(item),
            };
        }

        private static IList MakeList<T>(int capacity) => new List<T>(capacity);

        private static IList DuplicateList<T>(IList list) => new List<T>((List<T>)list);
    }

    /// <summary>Whether a struct has editable fields that a plain copy would leave pointing into the original.</summary>
    private static bool HoldsReferences(Type type) => holdsReferences.GetOrAdd(type, static t =>
        !t.IsPrimitive && !t.IsEnum && EditableFields.Of(t).Any(f => !f.FieldType.IsValueType ? f.FieldType != typeof(string) : HoldsReferences(f.FieldType)));

    private static MethodInfo? AddMethodOf(Type type)
    {
        foreach (Type i in type.GetInterfaces())
        {
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>))
            {
                return i.GetMethod("Add");
            }
        }
        return null;
    }
}
