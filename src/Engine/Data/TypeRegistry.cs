using System.Reflection;
using Kiln.Core;

namespace Kiln.Data;

/// <summary>
/// The component and asset types that data files may name, and the names they go by. A file names a type only
/// through this registry, so it can never make the loader create or call a .NET type that the code did not list:
/// only concrete <see cref="Component"/> and <see cref="Asset"/> subclasses with a public parameterless
/// constructor are accepted. A type's file name is its short class name unless it is registered under another.
/// </summary>
public sealed class TypeRegistry
{
    private readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, string> names = new();

    /// <summary>A registry holding the engine's own component and asset types (cameras, buttons, colliders).</summary>
    public static TypeRegistry WithEngineTypes()
    {
        var registry = new TypeRegistry();
        registry.AddAssembly(typeof(Component).Assembly);
        return registry;
    }

    public IEnumerable<Type> Types => names.Keys;

    /// <summary>Registers T under its short class name, or under <paramref name="name"/>.</summary>
    public TypeRegistry Add<T>(string? name = null) => Add(typeof(T), name);

    public TypeRegistry Add(Type type, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(type);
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
        byName[name] = type;
        names[type] = name;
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
        foreach (Type t in assembly.GetExportedTypes().OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            if (!names.ContainsKey(t) && WhyUnfit(t) is null)
            {
                Add(t, byName.ContainsKey(t.Name) ? t.FullName : null);
            }
        }
        return this;
    }

    public bool Contains(Type type) => names.ContainsKey(type);

    /// <summary>The registered type called <paramref name="name"/>, or null.</summary>
    public Type? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>The name files use for <paramref name="type"/>, or null when it is not registered.</summary>
    public string? NameOf(Type type) => names.GetValueOrDefault(type);

    /// <summary>The registered names of types assignable to <paramref name="baseType"/>, sorted, for error messages.</summary>
    public IEnumerable<string> NamesOf(Type baseType) =>
        byName.Where(p => baseType.IsAssignableFrom(p.Value)).Select(p => p.Key).Order(StringComparer.Ordinal);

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
