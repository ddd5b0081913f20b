using System.Numerics;
using Kiln;

namespace Tavrin;

/// <summary>
/// The final stretch of a level: the settings of a row of ground pieces made from one template, the pieces, and
/// where the row begins. A level template can ask for the row to be laid when the level is built
/// (<see cref="layRowOnCreate"/>), so that an author sets the numbers rather than placing every piece by hand.
/// </summary>
public class Final : ExtendedBehaviour
{
    [Editable]
    private List<SceneObject> grounds = new();

    public SceneObject? groundTemplate;
    public Rgba startColor = new(0f, 0f, 0f, 1f);
    public Rgba endColor = new(1f, 1f, 1f, 1f);
    public Vector3 startPosition = new(0f, 0f, 0.5f);
#pragma warning disable IDE1006
    public Vector3 increasement;
#pragma warning restore IDE1006
    public Vector3 startScale = Vector3.One;
    public Vector3 endScale = Vector3.One;
    public int length = 15;

    /// <summary>Lay the row as this object is created, unless it already holds pieces.</summary>
    public bool layRowOnCreate;

    public List<SceneObject> Grounds
    {
        get => grounds;
        set => grounds = value;
    }

    /// <summary>Where the row begins: this object's world position plus <see cref="startPosition"/>.</summary>
    public Vector3 StartPosition => Transform.Position + startPosition;

    protected override void OnCreate()
    {
        if (layRowOnCreate && grounds.Count == 0)
        {
            LayRow();
        }
    }

    /// <summary>
    /// Lays <see cref="length"/> copies of <see cref="groundTemplate"/> as children, the first at
    /// <see cref="StartPosition"/> and each next one <see cref="increasement"/> further, scaled from
    /// <see cref="startScale"/> to <see cref="endScale"/> and tinted from <see cref="startColor"/> to
    /// <see cref="endColor"/> along the row. Pieces already in the list stay; the new ones are added after them.
    /// </summary>
    [Callable]
    public void LayRow()
    {
        if (groundTemplate is null)
        {
            Log.Error($"{this} has no ground template; the final row is not laid.", this);
            return;
        }
        for (int i = 0; i < length; i++)
        {
            float t = length > 1 ? i / (float)(length - 1) : 0f;
            SceneObject piece = Copy(groundTemplate, StartPosition + increasement * i, groundTemplate.Transform.LocalRotation, Transform);
            piece.Name = $"{groundTemplate.Name} {i}";
            piece.Transform.LocalScale = Vector3.Lerp(startScale, endScale, t);
            Rgba colour = Rgba.Lerp(startColor, endColor, t);
            foreach (MeshRenderer r in piece.FindAllInTree<MeshRenderer>())
            {
                r.Material.colour = colour;
            }
            grounds.Add(piece);
        }
    }

    /// <summary>Removes the row: this object's children at the end of the frame, and the list at once.</summary>
    [Callable]
    public void Clear()
    {
        DestroyChilds(Transform, false);
        grounds.Clear();
    }
}
