using System.Numerics;
using Kiln;

namespace Stonepath.App;

/// <summary>Lays copies of a template in a row along its own +X when the scene starts; a button can add more.</summary>
public sealed class TemplateRow : Component
{
    public SceneObject? template;
    public int count = 5;
    public float spacing = 2f;

    private int placed;

    protected override void OnCreate()
    {
        for (int i = 0; i < count; i++)
        {
            AddOne();
        }
    }

    /// <summary>Places one more copy at the end of the row.</summary>
    [Callable]
    public void AddOne()
    {
        if (template is null)
        {
            Log.Error($"{this} has no template to copy.", this);
            return;
        }
        SceneObject copy = Copy(template, Transform);
        copy.Name = $"{template.Name} {placed}";
        copy.Transform.LocalPosition = new Vector3(placed * spacing, 0f, 0f);
        placed++;
    }
}
