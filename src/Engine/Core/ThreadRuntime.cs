namespace Kiln;

/// <summary>
/// The runtime that last ran on this thread: made here, or ran a frame or a component step here (each way in that
/// runs steps outside a frame, such as placing a copy or adding a component, says so first). It is the one ambient lookup
/// the engine keeps, for code that cannot be handed its runtime: process-wide registrations behind a static
/// (<see cref="RuntimeSlot{T}"/>) and a game's static helpers. The engine itself never reads it; components and
/// objects reach their runtime through their scene. Each thread has its own, so runtimes on different threads (tests
/// run side by side) never meet here; two runtimes on one thread take turns, each being "here" while it runs.
/// </summary>
public static class ThreadRuntime
{
    [ThreadStatic]
    private static Runtime? here;

    /// <summary>The runtime that last ran on this thread, or null when none has (or it was put away).</summary>
    public static Runtime? Here => here;

    /// <summary>The runtime that last ran on this thread; throws when there is none.</summary>
    public static Runtime Required => here ?? throw new InvalidOperationException("No runtime has run on this thread.");

    internal static void Enter(Runtime runtime) => here = runtime;

    internal static void Leave(Runtime runtime)
    {
        if (ReferenceEquals(here, runtime))
        {
            here = null;
        }
    }
}
