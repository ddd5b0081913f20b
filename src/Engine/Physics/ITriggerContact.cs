namespace Kiln.Physics;

/// <summary>
/// A component that takes trigger contacts: when an overlap with another collider begins and one of the two is a
/// trigger, every enabled component on both objects that has this step is told, with the other collider.
/// </summary>
public interface ITriggerContact
{
    /// <summary>Runs once per begun overlap, after the physics step or the character move that made it.</summary>
    void OnTriggerContact(Collider other);
}
