namespace Kiln;

/// <summary>Base of the shapes that physics queries and contacts see.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports contacts but never blocks movement.</summary>
    public bool isTrigger;
}
