using System.Collections.Concurrent;

namespace Kiln.Core;

/// <summary>
/// How many components of each type are on one scene's live objects. A search of the scene for a type it holds none
/// of answers from here at once: walking a board of a hundred thousand tiles to find nothing touches every component
/// on it. Every component on an object counts from the moment the object lives in the scene (or from its adding, if
/// later) until it is removed or its object is destroyed, whatever its enabled or active state.
/// </summary>
internal sealed class ComponentCensus
{
    // Each component type's index into the counts, for the process: a component looks its own up once.
    private static readonly ConcurrentDictionary<Type, int> kinds = new();
    private static Type[] kindTypes = new Type[64];
    private static readonly object growing = new();
    private static int nextKind;

    // Room for every type known so far: a scene's first component of a type the process has used before makes no
    // new array in the middle of its frames.
    private int[] counts = new int[Math.Max(64, Volatile.Read(ref nextKind) + 32)];

    public void Add(Component c)
    {
        int kind = c.Kind;
        if (kind >= counts.Length)
        {
            Array.Resize(ref counts, Math.Max(kind + 1, counts.Length * 2));
        }
        counts[kind]++;
    }

    public void Remove(Component c) => counts[c.Kind]--;

    /// <summary>Whether any component of a type assignable to <paramref name="wanted"/> is counted.</summary>
    public bool HasAny(Type wanted)
    {
        Type[] types = kindTypes;
        int n = Math.Min(counts.Length, types.Length);
        for (int k = 0; k < n; k++)
        {
            if (counts[k] > 0 && types[k] is { } type && wanted.IsAssignableFrom(type))
            {
                return true;
            }
        }
        return false;
    }

    internal static int KindOf(Type type) => kinds.GetOrAdd(type, static t =>
    {
        lock (growing)
        {
            int kind = nextKind++;
            if (kind >= kindTypes.Length)
            {
                Type[] grown = new Type[kindTypes.Length * 2];
                Array.Copy(kindTypes, grown, kindTypes.Length);
                kindTypes = grown;
            }
            kindTypes[kind] = t;
            return kind;
        }
    });
}
