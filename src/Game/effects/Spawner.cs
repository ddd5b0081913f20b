using System.Numerics;
using Kiln;

namespace Tavrin;

/// <summary>
/// The settings and the list of a row of spawned objects. Nothing in the game fills the row; an authoring tool
/// may, and <see cref="Clear"/> can be bound to a button to take it away again.
/// </summary>
public class Spawner : ExtendedBehaviour
{
    [Editable]
    private List<SceneObject> elements = new();

    public SceneObject[] templates = [];

    /// <summary>From the object's position to the row's origin.</summary>
    public Vector3 offset;

    /// <summary>The step between elements.</summary>
    public Vector3 increasement = new(0f, 0f, 1f);

    public Vector3 scale = Vector3.One;

    public int length = 10;

    public List<SceneObject> Elements
    {
        get => elements;
        set => elements = value;
    }

    public Vector3 OriginPoint => Transform.Position + offset;

    /// <summary>Destroys every child of the spawner at the end of the frame.</summary>
    [Callable]
    public void Clear() => DestroyChilds(Transform, false);
}
