using Kiln;

namespace Tavrin;

/// <summary>The liveness test behind every single-instance registration.</summary>
internal static class Registration
{
    /// <summary>
    /// A registered component counts only while it is alive and belongs to the runtime running on this thread:
    /// the registrations are static and outlive both a scene reload and a runtime that was put away.
    /// </summary>
    public static bool IsLive(Component? registered) =>
        registered.Alive() && registered!.Owner.Scene?.Runtime == Runtime.CurrentOrNull;

    /// <summary>
    /// Registers <paramref name="candidate"/> in <paramref name="slot"/> unless a live instance holds it; a newcomer
    /// that finds one asks for its own whole object to be removed at the end of the frame.
    /// </summary>
    public static void Claim<T>(ref T? slot, T candidate) where T : Component
    {
        if (IsLive(slot))
        {
            candidate.Owner.Destroy();
            return;
        }
        slot = candidate;
    }
}
