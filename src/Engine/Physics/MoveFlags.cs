namespace Kiln.Physics;

/// <summary>Which sides of a character's capsule touched something during one move.</summary>
[Flags]
public enum MoveFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}
