using Kiln;

namespace Tavrin;

/// <summary>
/// The single-instance registrations. Each registering class keeps its registration in a static
/// <see cref="RuntimeSlot{T}"/>: it outlives a scene reload, as the game's rules want, and every runtime of the process
/// has a slot of its own, so two runtimes (tests side by side) never see each other's instances. A static
/// <c>Instance</c> reads the slot of the runtime that last ran on the calling thread; a claim goes to the slot of the
/// newcomer's own runtime.
/// </summary>
internal static class Registration
{
    /// <summary>The registered component of the runtime on this thread, while it is alive; a destroyed one counts as absent.</summary>
    public static T? Live<T>(RuntimeSlot<T> slot) where T : Component => slot.Value is { } held && held.Alive() ? held : null;

    /// <summary>Whether <paramref name="candidate"/> is the one registered in its own runtime.</summary>
    public static bool Holds<T>(RuntimeSlot<T> slot, T candidate) where T : Component =>
        ReferenceEquals(slot[candidate.Runtime], candidate);

    /// <summary>
    /// Registers <paramref name="candidate"/> in its runtime's slot unless a live instance holds it; a newcomer that
    /// finds one asks for its own whole object to be removed at the end of the frame.
    /// </summary>
    public static void Claim<T>(RuntimeSlot<T> slot, T candidate) where T : Component
    {
        Runtime runtime = candidate.Runtime;
        if (slot[runtime].Alive())
        {
            candidate.Owner.Destroy();
            return;
        }
        slot[runtime] = candidate;
    }
}
