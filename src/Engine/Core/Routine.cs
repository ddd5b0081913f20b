namespace Kiln.Core;

/// <summary>A running routine started by a component. It ends when its steps end, when stopped, or when its object is deactivated or destroyed.</summary>
public sealed class Routine
{
    internal readonly IEnumerator<Wait> steps;
    internal Wait waiting;
    internal long yieldFrame;
    internal double resumeAt;

    internal Routine(Component owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        this.steps = steps;
        IsRunning = true;
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; }

    public void Stop() => IsRunning = false;
}
