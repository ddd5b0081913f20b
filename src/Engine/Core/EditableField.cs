using System.Globalization;
using System.Reflection;

namespace Kiln;

/// <summary>
/// One value a level author sets, under the key files give it: a field, or a property marked
/// <see cref="EditableAttribute"/> whose setter guards the value. Files, copies and code all go through the same
/// member, so a guard cannot be passed by.
/// </summary>
public sealed class EditableField
{
    private readonly FieldInfo? asField;
    private readonly PropertyInfo? asProperty;
    private readonly MethodInvoker? getter;
    private readonly MethodInvoker? setter;
    private bool? acceptsNull;

    internal EditableField(FieldInfo field)
    {
        asField = field;
        Name = field.Name;
        FieldType = field.FieldType;
    }

    internal EditableField(PropertyInfo property, string? name)
    {
        asProperty = property;
        getter = MethodInvoker.Create(property.GetMethod!);
        setter = MethodInvoker.Create(property.SetMethod!);
        Name = name ?? char.ToLower(property.Name[0], CultureInfo.InvariantCulture) + property.Name[1..];
        FieldType = property.PropertyType;
    }

    /// <summary>The key files use.</summary>
    public string Name { get; }

    public Type FieldType { get; }

    /// <summary>The field or property behind the value.</summary>
    public MemberInfo Member => (MemberInfo?)asField ?? asProperty!;

    /// <summary>
    /// Whether the code lets the value be null: a nullable value type, or a reference declared with '?' (or in
    /// code without nullable annotations). A list, a record or a text the code declares never null is not read as
    /// null from a file, or the first use of it would throw.
    /// </summary>
    public bool AcceptsNull => acceptsNull ??= FieldType.IsValueType
        ? Nullable.GetUnderlyingType(FieldType) is not null
        : (asField is not null ? new NullabilityInfoContext().Create(asField) : new NullabilityInfoContext().Create(asProperty!)).WriteState
            != NullabilityState.NotNull;

    /// <summary>True for a property: setting it runs its setter's checks and reactions.</summary>
    public bool IsProperty => asProperty is not null;

    public object? GetValue(object holder) => asField is not null ? asField.GetValue(holder) : getter!.Invoke(holder);

    /// <summary>Sets the value; a property's guard throws its own exception (an <see cref="ArgumentException"/>), unwrapped.</summary>
    public void SetValue(object holder, object? value)
    {
        if (asField is not null)
        {
            asField.SetValue(holder, value);
            return;
        }
        // The invoker passes the setter's own exception on and needs no argument array.
        setter!.Invoke(holder, value);
    }

    public override string ToString() => $"{Member.DeclaringType?.Name}.{Member.Name}";
}
