/*
 * Turns each lifecycle step into a line such as "A.frame", so a test can compare the order of
 * calls across objects that share one journal; with no journal set, nothing is written.
 */
namespace Kiln.Tests.Core;

/// <summary>A component that writes every step it receives into a shared journal.</summary>
public class Recorder : Component
{
    [RuntimeOnly]
    public List<string>? journal;

    public Action<Recorder>? onFrame;

    private void Note(string step) => journal?.Add($"{Owner.Name}.{step}");

    protected override void OnCreate() => Note("create");

    protected override void OnEnable() => Note("enable");

    protected override void OnFirstFrame() => Note("first");

    protected override void OnFrame()
    {
        // Noted before the callback, so whatever onFrame sets off is journalled after this line.
        Note("frame");
        onFrame?.Invoke(this);
    }

    protected override void OnAfterFrame() => Note("after");

    protected override void OnDisable() => Note("disable");

    protected override void OnDestroyed() => Note("destroyed");
}
