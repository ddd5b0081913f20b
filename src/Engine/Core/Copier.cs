using System.Collections;
using System.Reflection;

namespace Kiln;

/// <summary>
/// Deep copies of object trees. Components are made anew and given the editable field values of their originals;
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

    /// <summary>Copies the editable fields of <paramref name="from"/> onto <paramref name="to"/>, remapping through <paramref name="map"/>.</summary>
    public static void CopyFields(object from, object to, IReadOnlyDictionary<object, object> map)
    {
        foreach (FieldInfo f in EditableFields.Of(from.GetType()))
        {
            f.SetValue(to, CopyValue(f.GetValue(from), map));
        }
    }

    /// <summary>The value a copy holds for <paramref name="value"/>.</summary>
    public static object? CopyValue(object? value, IReadOnlyDictionary<object, object> map)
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
        if (type.IsValueType || type.IsDefined(typeof(SharedAttribute), inherit: true) || value is Delegate || value is Type)
        {
            return value;
        }
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (int i = 0; i < array.Length; i++)
            {
                copy.SetValue(CopyValue(array.GetValue(i), map), i);
            }
            return copy;
        }
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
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
        object record = ctor.Invoke(null);
        CopyFields(value, record, map);
        return record;
    }
}
