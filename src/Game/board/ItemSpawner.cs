using System.Numerics;
using Kiln;
using Tavrin;

/// <summary>Places one item, drawn at random from its templates, under itself each time it is created.</summary>
public class ItemSpawner : ExtendedBehaviour
{
    public SceneObject[] itemTemplates = [];

    /// <summary>Local scale given to the created item.</summary>
    public Vector3 scale = Vector3.One;

    protected override void OnCreate()
    {
        base.OnCreate();
        DestroyChilds(Transform, !Runtime.IsPlaying);
        if (itemTemplates.Length == 0)
        {
            return;
        }
        int i = Runtime.Random.Range(0, itemTemplates.Length);
        SceneObject item = Copy(itemTemplates[i], Transform.Position, Transform.Rotation, Transform);
        item.Transform.LocalScale = scale;
    }
}
