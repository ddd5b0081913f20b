/*
 * Decides, from a declared .NET type alone, which kind of value files hold for it, or why they can
 * hold none. Of looks the type up in a shared table under a lock; a type not met before is run
 * through an ordered series of tests, and arrays, lists and nullables work out their element's
 * shape the same way first. What matches no test is tried as a record. A refusal is kept like any
 * other result, so it is for the caller to look at Unfit before using the codec.
 */
using System.Numerics;
using System.Reflection;
using Kiln.Core;
using Kiln.Data.Codecs;
using Kiln.Events;
using Kiln.Mathematics;

namespace Kiln.Data;

/// <summary>
/// How values of one declared field type are read and written. Worked out once per type; a type that files cannot
/// hold carries the reason, so the loader can fail loudly naming the field instead of skipping it.
/// </summary>
internal sealed class ValueShape
{
    /// <summary>
    /// Read and filled only with the gate held. Refused types are kept too, so their reason is
    /// worked out once.
    /// </summary>
    private static readonly Dictionary<Type, ValueShape> shapes = new();
    private static readonly Lock gate = new();
    /// <summary>
    /// Matched by exact type and never changed after it is built.
    /// </summary>
    private static readonly Dictionary<Type, ValueKind> simple = new()
    {
        [typeof(bool)] = ValueKind.Boolean,
        [typeof(sbyte)] = ValueKind.Integer,
        [typeof(byte)] = ValueKind.Integer,
        [typeof(short)] = ValueKind.Integer,
        [typeof(ushort)] = ValueKind.Integer,
        [typeof(int)] = ValueKind.Integer,
        [typeof(uint)] = ValueKind.Integer,
        [typeof(long)] = ValueKind.Integer,
        [typeof(ulong)] = ValueKind.Integer,
        [typeof(float)] = ValueKind.Single,
        [typeof(double)] = ValueKind.Double,
        [typeof(string)] = ValueKind.Text,
        [typeof(Vector2)] = ValueKind.Vector2,
        [typeof(Vector3)] = ValueKind.Vector3,
        [typeof(Vector4)] = ValueKind.Vector4,
        [typeof(Quaternion)] = ValueKind.Rotation,
        [typeof(Rgba)] = ValueKind.Colour,
        [typeof(Int2)] = ValueKind.Cell,
    };

    /// <summary>
    /// Chosen from Kind when first asked for, so working out a shape makes no codec.
    /// </summary>
    private ValueCodec? codec;

    private ValueShape(Type type)
    {
        Type = type;
    }

    public Type Type { get; }

    public ValueKind Kind { get; private set; }

    /// <summary>Why files cannot hold this type; null when they can.</summary>
    public string? Unfit { get; private set; }

    /// <summary>Elements of arrays and lists, the inner type of a nullable.</summary>
    public ValueShape? Element { get; private set; }

    /// <summary>The editable fields of a record.</summary>
    public FieldPlan Plan => FieldPlan.Of(Type);

    /// <summary>How values of this shape are read and written; null when files cannot hold them.</summary>
    public ValueCodec? Codec => codec ??= ValueCodec.For(Kind);

    /// <summary>
    /// The way in from outside. Code already holding the gate calls OfLocked instead.
    /// </summary>
    public static ValueShape Of(Type type)
    {
        lock (gate)
        {
            return OfLocked(type);
        }
    }

    /// <summary>A friendly name for messages: "float", "List&lt;Tile&gt;".</summary>
    public static string Describe(Type type)
    {
        if (type == typeof(float))
        {
            return "float";
        }
        if (type == typeof(int))
        {
            return "int";
        }
        if (type == typeof(bool))
        {
            return "bool";
        }
        if (type == typeof(string))
        {
            return "string";
        }
        // This must come before the generic case, which would describe int? as "Nullable<int>".
        Type? inner = System.Nullable.GetUnderlyingType(type);
        if (inner is not null)
        {
            return Describe(inner) + "?";
        }
        if (type.IsArray)
        {
            return Describe(type.GetElementType()!) + "[]";
        }
        if (type.IsGenericType)
        {
            // Reflection calls a list type "List`1"; cutting at the backtick leaves "List", and
            // each argument is then described in turn, giving "List<float[]>" for a list of float
            // arrays.
            string bare = type.Name[..type.Name.IndexOf('`', StringComparison.Ordinal)];
            return $"{bare}<{string.Join(", ", type.GetGenericArguments().Select(Describe))}>";
        }
        return type.Name;
    }

    private static ValueShape OfLocked(Type type)
    {
        if (shapes.TryGetValue(type, out ValueShape? known))
        {
            return known;
        }
        var shape = new ValueShape(type);
        // The shape is stored only once it is finished, so no half-made one can be found in the
        // table. The recursion inside ends because each step goes to an inner type, and a record's
        // fields are not followed.
        shape.Work();
        shapes[type] = shape;
        return shape;
    }

    private void Work()
    {
        Type t = Type;
        // The table goes first because string, being enumerable, would otherwise be refused as a
        // collection, and the vectors would be taken for plain records.
        if (simple.TryGetValue(t, out ValueKind kind))
        {
            Kind = kind;
            return;
        }
        if (t.IsEnum)
        {
            Kind = ValueKind.Enumeration;
            return;
        }
        Type? inner = System.Nullable.GetUnderlyingType(t);
        if (inner is not null)
        {
            WorkContainer(ValueKind.Nullable, inner);
            return;
        }
        if (t.IsArray)
        {
            // A rank of 2, as in int[,], is refused, while int[][] passes: it is a one-dimensional
            // array whose elements are int[].
            if (t.GetArrayRank() != 1)
            {
                Refuse("only one-dimensional arrays can be held in files");
                return;
            }
            WorkContainer(ValueKind.Array, t.GetElementType()!);
            return;
        }
        // Only List<T> itself matches. A class derived from it falls through to WorkRecord and is
        // refused there as a collection.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            WorkContainer(ValueKind.List, t.GetGenericArguments()[0]);
            return;
        }
        if (t == typeof(SceneObject))
        {
            Kind = ValueKind.ObjectReference;
            return;
        }
        // Without this case the link would be refused as a record, since it has no public
        // parameterless constructor.
        if (t == typeof(TemplateLink))
        {
            Kind = ValueKind.TemplateLink;
            return;
        }
        if (t == typeof(Transform))
        {
            Kind = ValueKind.TransformReference;
            return;
        }
        // Abstract component types are accepted, as are abstract assets below, because a field of
        // such a type only refers to something; the test for abstract types applies to records
        // alone.
        if (typeof(Component).IsAssignableFrom(t))
        {
            Kind = ValueKind.ComponentReference;
            return;
        }
        if (typeof(Asset).IsAssignableFrom(t))
        {
            Kind = ValueKind.AssetReference;
            return;
        }
        if (t == typeof(EventList))
        {
            Kind = ValueKind.Events;
            return;
        }
        WorkRecord();
    }

    private void WorkContainer(ValueKind kind, Type elementType)
    {
        // The element comes first because its result decides whether the container is fit. A
        // refusal carries the inner reason outwards: decimal[] reads "its elements are Decimal,
        // which files cannot hold: files have no form for this type".
        ValueShape element = OfLocked(elementType);
        Kind = kind;
        Element = element;
        if (element.Unfit is not null)
        {
            Refuse($"its elements are {Describe(elementType)}, which files cannot hold: {element.Unfit}");
        }
        else if (element.Kind is ValueKind.Events)
        {
            Refuse("event lists cannot be put in arrays or lists");
        }
    }

    private void WorkRecord()
    {
        Type t = Type;
        // Some of these would pass the later tests: decimal is a value type and object has a
        // public parameterless constructor, so both would become records. The number types and
        // bool never get here, as the table has taken them.
        if (t.IsPrimitive || t.IsPointer || t.IsByRef || t == typeof(object) || t == typeof(decimal) || t == typeof(char)
            || typeof(Delegate).IsAssignableFrom(t) || typeof(Type).IsAssignableFrom(t) || typeof(MemberInfo).IsAssignableFrom(t))
        {
            Refuse("files have no form for this type");
            return;
        }
        if (t.IsInterface || t.IsAbstract)
        {
            Refuse("an interface or abstract type could only be made from a type named in the file, which files never do");
            return;
        }
        if (typeof(System.Collections.IEnumerable).IsAssignableFrom(t))
        {
            Refuse("the only collections files hold are arrays and List<T>");
            return;
        }
        // Structs are exempt because they can be made without a declared constructor, and
        // GetConstructor finds none for a struct that declares none.
        if (!t.IsValueType && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes) is null)
        {
            Refuse("a plain record needs a public parameterless constructor");
            return;
        }
        // The record's own fields are looked at through its plan, so a record that holds its own type is no loop here.
        Kind = ValueKind.Record;
    }

    /// <summary>
    /// Clears Element as well, since WorkContainer has already set it by the time it refuses.
    /// </summary>
    private void Refuse(string reason)
    {
        Kind = ValueKind.Unsupported;
        Unfit = reason;
        Element = null;
    }
}
