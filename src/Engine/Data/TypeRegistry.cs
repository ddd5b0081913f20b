using System.Reflection;
using System.Reflection.Metadata;
using Kiln.Core;

namespace Kiln.Data;

/// <summary>
/// The component and asset types that data files may name, and the names they go by. A file names a type only
/// through this registry, so it can never make the loader create or call a .NET type that the code did not list:
/// only concrete <see cref="Component"/> and <see cref="Asset"/> subclasses with a public parameterless
/// constructor are accepted. A type's file name is its short class name unless it is registered under another.
/// An added assembly's types are listed when first needed: a file's short name loads only the types of that name,
/// and anything that needs the whole list (a full name, the names for an error message) lists them all, with the
/// names they would have had if they had been listed at once.
/// </summary>
public sealed class TypeRegistry
{
    private readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, string> names = new();
    private readonly List<Assembly> unlisted = new();
    private readonly Dictionary<Assembly, Dictionary<string, List<string>>> typeNames = new();

    /// <summary>A registry holding the engine's own component and asset types (cameras, buttons, colliders).</summary>
    public static TypeRegistry WithEngineTypes()
    {
        var registry = new TypeRegistry();
        registry.AddAssembly(typeof(Component).Assembly);
        return registry;
    }

    public IEnumerable<Type> Types => Listed().names.Keys;

    /// <summary>Registers T under its short class name, or under <paramref name="name"/>.</summary>
    public TypeRegistry Add<T>(string? name = null) => Add(typeof(T), name);

    public TypeRegistry Add(Type type, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        // The assemblies added before were first: their types keep the names they had.
        ListAll();
        return AddListed(type, name);
    }

    private TypeRegistry AddListed(Type type, string? name)
    {
        string? unfit = WhyUnfit(type);
        if (unfit is not null)
        {
            throw new ArgumentException($"{type.FullName} cannot be named by data files: {unfit}.", nameof(type));
        }
        name ??= type.Name;
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new ArgumentException("A registered name must not be empty.", nameof(name));
        }
        if (names.TryGetValue(type, out string? already))
        {
            if (already == name)
            {
                return this;
            }
            throw new ArgumentException($"{type.FullName} is already registered as '{already}'.", nameof(type));
        }
        if (byName.TryGetValue(name, out Type? other))
        {
            throw new ArgumentException(
                $"'{name}' already names {other.FullName}; register {type.FullName} under another name.", nameof(name));
        }
        Register(type, name);
        return this;
    }

    /// <summary>
    /// Registers every concrete public component and asset type of <paramref name="assembly"/> that is not registered
    /// yet, in order of full name. A type whose class name is already taken goes by its full name
    /// ("Game.Shared.Character"); register it under a name of its own first to choose another.
    /// </summary>
    public TypeRegistry AddAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        unlisted.Add(assembly);
        return this;
    }

    public bool Contains(Type type) => Listed().names.ContainsKey(type);

    /// <summary>The registered type called <paramref name="name"/>, or null.</summary>
    public Type? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (byName.TryGetValue(name, out Type? known) || unlisted.Count == 0)
        {
            return known;
        }
        if (name.Contains('.') || name.Contains('+'))
        {
            // A full name is given only to a type whose short name was taken, which only the whole list can tell.
            return Listed().byName.GetValueOrDefault(name);
        }
        return FindUnlisted(name);
    }

    /// <summary>The name files use for <paramref name="type"/>, or null when it is not registered.</summary>
    public string? NameOf(Type type) => Listed().names.GetValueOrDefault(type);

    /// <summary>The registered names of types assignable to <paramref name="baseType"/>, sorted, for error messages.</summary>
    public IEnumerable<string> NamesOf(Type baseType) =>
        Listed().byName.Where(p => baseType.IsAssignableFrom(p.Value)).Select(p => p.Key).Order(StringComparer.Ordinal);

    private TypeRegistry Listed()
    {
        ListAll();
        return this;
    }

    /// <summary>Registers the types of every added assembly not listed yet, in the order they were added.</summary>
    private void ListAll()
    {
        while (unlisted.Count > 0)
        {
            Assembly assembly = unlisted[0];
            unlisted.RemoveAt(0);
            typeNames.Remove(assembly);
            foreach (Type t in assembly.GetExportedTypes().OrderBy(t => t.FullName, StringComparer.Ordinal))
            {
                if (!names.ContainsKey(t) && WhyUnfit(t) is null)
                {
                    AddListed(t, byName.ContainsKey(t.Name) ? t.FullName : null);
                }
            }
        }
    }

    /// <summary>
    /// The type a whole listing would give the short name <paramref name="name"/>: the first fit one of that class
    /// name, in the order of the listing (added assemblies in turn, each in order of full name). Only it is loaded
    /// and registered now; no type listed before it takes that name, and every type after it would find the name
    /// taken, as in the whole listing.
    /// </summary>
    private Type? FindUnlisted(string name)
    {
        foreach (Assembly assembly in unlisted)
        {
            if (!TypeNamesOf(assembly).TryGetValue(name, out List<string>? fullNames))
            {
                continue;
            }
            foreach (string fullName in fullNames)
            {
                if (assembly.GetType(fullName, throwOnError: false) is { IsVisible: true } t && !names.ContainsKey(t) && WhyUnfit(t) is null)
                {
                    Register(t, name);
                    return t;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// The full names of <paramref name="assembly"/>'s types by class name, each list in order of full name, read
    /// from its metadata without loading a type.
    /// </summary>
    private Dictionary<string, List<string>> TypeNamesOf(Assembly assembly)
    {
        if (typeNames.TryGetValue(assembly, out Dictionary<string, List<string>>? known))
        {
            return known;
        }
        var found = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        void Note(string shortName, string fullName)
        {
            if (!found.TryGetValue(shortName, out List<string>? list))
            {
                found[shortName] = list = new List<string>(1);
            }
            list.Add(fullName);
        }
        if (RawMetadata(assembly) is { } reader)
        {
            foreach (TypeDefinitionHandle handle in reader.TypeDefinitions)
            {
                TypeDefinition type = reader.GetTypeDefinition(handle);
                if (FullNameIfVisible(reader, type) is { } fullName)
                {
                    Note(reader.GetString(type.Name), fullName);
                }
            }
        }
        else
        {
            foreach (Type t in assembly.GetExportedTypes())
            {
                Note(t.Name, t.FullName!);
            }
        }
        foreach (List<string> list in found.Values)
        {
            list.Sort(StringComparer.Ordinal);
        }
        typeNames[assembly] = found;
        return found;
    }

    private static unsafe MetadataReader? RawMetadata(Assembly assembly) =>
        assembly.TryGetRawMetadata(out byte* blob, out int length) ? new MetadataReader(blob, length) : null;

    /// <summary>The name reflection gives a public type ("Space.Outer+Inner"), or null for one not seen from outside.</summary>
    private static string? FullNameIfVisible(MetadataReader reader, TypeDefinition type)
    {
        TypeAttributes visibility = type.Attributes & TypeAttributes.VisibilityMask;
        if (visibility == TypeAttributes.Public)
        {
            string space = reader.GetString(type.Namespace);
            string name = reader.GetString(type.Name);
            return space.Length == 0 ? name : $"{space}.{name}";
        }
        if (visibility == TypeAttributes.NestedPublic)
        {
            TypeDefinition outer = reader.GetTypeDefinition(type.GetDeclaringType());
            return FullNameIfVisible(reader, outer) is { } outerName ? $"{outerName}+{reader.GetString(type.Name)}" : null;
        }
        return null;
    }

    private void Register(Type type, string name)
    {
        byName[name] = type;
        names[type] = name;
    }

    private static string? WhyUnfit(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) && !typeof(Asset).IsAssignableFrom(type))
        {
            return "only component and asset types can be registered";
        }
        if (type.IsAbstract || type.IsGenericTypeDefinition || type.ContainsGenericParameters)
        {
            return "it is abstract or an open generic type";
        }
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes) is null)
        {
            return "it has no public parameterless constructor";
        }
        return null;
    }
}
