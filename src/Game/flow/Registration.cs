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
}
