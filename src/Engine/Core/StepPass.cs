namespace Kiln;

/// <summary>The frame in which a component last took a step, kept in a field of its own.</summary>
internal delegate ref long LastStepOf(Component c);

/// <summary>
/// One repeating step (per frame, after frame, physics, debug drawing): which component types take it, the list
/// of those that do, and the call. The four passes differ only in these, so one walk serves them all.
/// </summary>
internal sealed class StepPass
{
    private readonly Func<StepKinds, Component, bool> takes;
    private readonly LastStepOf? lastStepOf;
    private readonly Action<Component> step;

    /// <param name="takes">Whether a component of a type with these overridden steps takes this one now.</param>
    /// <param name="slotOf">The component's place in this pass's list.</param>
    /// <param name="lastStepOf">
    /// For steps taken at most once a frame: a component switched off and on again within the frame joins the end
    /// of the list and must not step twice. Null for steps that may run several times a frame.
    /// </param>
    /// <param name="step">The step itself.</param>
    public StepPass(Func<StepKinds, Component, bool> takes, SlotOf slotOf, LastStepOf? lastStepOf, Action<Component> step)
    {
        this.takes = takes;
        this.lastStepOf = lastStepOf;
        this.step = step;
        Members = new StepList(slotOf);
    }

    public StepList Members { get; }

    public void Join(Component c, StepKinds kinds)
    {
        if (takes(kinds, c))
        {
            Members.Add(c);
        }
    }

    /// <summary>Steps every member in order; members that leave meanwhile are passed over, newcomers step too.</summary>
    public void Run(long frame, ComponentLifecycle lifecycle)
    {
        for (int i = 0; i < Members.Count; i++)
        {
            Component? c = Members[i];
            if (c is null)
            {
                continue;
            }
            if (lastStepOf is not null)
            {
                ref long last = ref lastStepOf(c);
                if (last == frame)
                {
                    continue;
                }
                last = frame;
            }
            lifecycle.Call(c, step);
        }
        Members.Compact();
    }
}
