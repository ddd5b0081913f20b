namespace Kiln.Core;

/// <summary>
/// Which component types leave their disable or destroyed step as the base has it, empty, kept by the types' census
/// kinds: taking a hundred thousand objects apart then makes no call that does nothing.
/// </summary>
internal static class QuietSteps
{
    private const byte KNOWN = 1;
    private const byte DISABLES = 2;
    private const byte HAS_DESTROYED = 4;

    private static byte[] table = new byte[64];
    private static readonly object growing = new();

    /// <summary>Whether the component's type has a disable step of its own.</summary>
    public static bool Disables(Component c) => (Of(c) & DISABLES) != 0;

    /// <summary>Whether the component's type has a destroyed step of its own.</summary>
    public static bool HasDestroyedStep(Component c) => (Of(c) & HAS_DESTROYED) != 0;

    private static byte Of(Component c)
    {
        int kind = c.Kind;
        byte[] known = table;
        return kind < known.Length && known[kind] != 0 ? known[kind] : Learn(kind, c.GetType());
    }

    private static byte Learn(int kind, Type type)
    {
        byte flags = KNOWN;
        if (StepKinds.Overrides(type, "OnDisable"))
        {
            flags |= DISABLES;
        }
        if (StepKinds.Overrides(type, "OnDestroyed"))
        {
            flags |= HAS_DESTROYED;
        }
        lock (growing)
        {
            // A reader holding the older table finds no entry there and learns the type again: no answer is ever wrong.
            byte[] known = table;
            if (kind >= known.Length)
            {
                var grown = new byte[Math.Max(kind + 1, known.Length * 2)];
                known.CopyTo(grown, 0);
                known = grown;
            }
            known[kind] = flags;
            table = known;
        }
        return flags;
    }
}
