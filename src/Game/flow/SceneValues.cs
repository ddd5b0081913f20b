using System.Reflection;
using Kiln;

namespace Tavrin;

/// <summary>
/// Sets an author's value on a component, by the field's name, as a scene file would. Only editable fields can be
/// set, so a scene built in code and one read from a file reach the same fields.
/// </summary>
public static class SceneValues
{
    public static T Set<T>(T target, string field, object? value) where T : class
    {
        ArgumentNullException.ThrowIfNull(target);
        FieldInfo f = EditableFields.Of(target.GetType()).FirstOrDefault(x => x.Name == field)
            ?? throw new ArgumentException($"{target.GetType().FullName} has no editable field '{field}'.", nameof(field));
        f.SetValue(target, value);
        return target;
    }
}
