namespace Kiln.Physics;

/// <summary>
/// One thread's place in a world held still (<see cref="PhysicsWorld.HoldStill"/>): where its rays last looked in the
/// grid of still colliders, and how many of them the grid answered. Each thread that asks keeps its own, fresh for
/// every stretch of stillness.
/// </summary>
public struct StillCursor
{
    internal ColliderGrid.Cursor grid;
    internal long answers;
}
