namespace Kiln.Tests.Physics;

/// <summary>Test component: runs given actions in its steps and counts the trigger contacts it is told of.</summary>
public sealed class Probe : Component, ITriggerContact
{
    public Action? onFrame;
    public Action? onAfterFrame;
    public Action? onPhysicsStep;
    public readonly List<(int Frame, Collider Other)> contacts = new();

    public int ContactsWith(Collider other) => contacts.Count(c => c.Other == other);

    protected override void OnFrame() => onFrame?.Invoke();

    protected override void OnAfterFrame() => onAfterFrame?.Invoke();

    protected override void OnPhysicsStep() => onPhysicsStep?.Invoke();

    void ITriggerContact.OnTriggerContact(Collider other) => contacts.Add(((int)Time.FrameCount, other));
}
