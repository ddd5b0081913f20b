using Kiln.Services;

namespace Kiln.Core;

/// <summary>Runs the routines of one runtime: the first step at once, later steps when their wait is over.</summary>
public sealed class RoutineRunner
{
    private readonly Runtime runtime;
    private readonly List<Routine> running = new();

    internal RoutineRunner(Runtime runtime) => this.runtime = runtime;

    public int Count => running.Count;

    internal Routine Start(Component owner, IEnumerator<Wait> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var routine = new Routine(owner, steps);
        if (!owner.IsAlive || !owner.Owner.IsActiveInTree)
        {
            runtime.Logger.Error($"Routine not started: '{owner.Owner.Name}' is inactive or destroyed.", owner);
            routine.Stop();
            return routine;
        }
        // The first step runs now, perhaps from outside any frame.
        ThreadRuntime.Enter(runtime);
        Advance(routine);
        if (routine.IsRunning)
        {
            running.Add(routine);
        }
        return routine;
    }

    internal void StopAll(Component owner)
    {
        foreach (Routine r in running)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }
    }

    internal void StopOwnedBy(SceneObject root)
    {
        foreach (Routine r in running)
        {
            if (r.IsRunning && r.Owner.Transform.IsChildOf(root.Transform))
            {
                r.Stop();
            }
        }
    }

    internal void StopEverything()
    {
        foreach (Routine r in running)
        {
            r.Stop();
        }
        running.Clear();
    }

    /// <summary>Resumes every routine whose wait is over; routines started during this pass wait for a later frame.</summary>
    internal void ResumeDue()
    {
        int count = running.Count;
        long frame = runtime.Time.FrameCount;
        double now = runtime.Time.SinceStart;
        for (int i = 0; i < count; i++)
        {
            Routine r = running[i];
            if (!r.IsRunning)
            {
                continue;
            }
            if (!r.Owner.IsAlive || !r.Owner.Owner.IsActiveInTree)
            {
                r.Stop();
                continue;
            }
            if (frame <= r.yieldFrame)
            {
                continue;
            }
            bool due = r.waiting.kind switch
            {
                WaitKind.Frame => true,
                WaitKind.Seconds => now >= r.resumeAt - 1e-9,
                WaitKind.Until => ((Func<bool>)r.waiting.payload!)(),
                WaitKind.Routine => !((Routine)r.waiting.payload!).IsRunning,
                _ => true,
            };
            if (due)
            {
                Advance(r);
            }
        }
        running.RemoveAll(r => !r.IsRunning);
    }

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.steps.MoveNext();
        }
        // A data file read in a routine (a level's template, read when the level is built) stops the program with
        // one line naming it, as one read in a step does.
        catch (Exception e) when (runtime.CatchErrors && e is not DataFileException)
        {
            runtime.Logger.Error($"Routine of {r.Owner} failed: {e}", r.Owner);
            more = false;
        }
        if (!more || !r.IsRunning)
        {
            r.Stop();
            return;
        }
        r.waiting = r.steps.Current;
        r.yieldFrame = runtime.Time.FrameCount;
        r.resumeAt = runtime.Time.SinceStart + r.waiting.seconds;
    }
}
