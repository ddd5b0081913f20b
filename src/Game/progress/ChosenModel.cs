using Kiln;

namespace Tavrin;

/// <summary>
/// Dresses the runner in the model chosen in the store: it reads the store spawner's stored choice (the same key,
/// through <see cref="itemName"/>) and gives each of the runner's limbs the looks of the model's limb of that name:
/// mesh, material, size, and any extra part such as a hat. The runner keeps its own body, pose and physics.
/// </summary>
public class ChosenModel : Component
{
    /// <summary>The name of the store spawner whose choice this runner wears.</summary>
    public string itemName = "Runner";

    /// <summary>The store's models, in the spawner's order.</summary>
    public SceneObject[] itemTemplates = [];

    // Extra parts put on for the model worn now, taken off again when another one is worn.
    private readonly List<SceneObject> extras = new();
    private readonly List<MeshRenderer> extraRenderers = new();

    /// <summary>The index of the model worn, or -1 before any.</summary>
    public int Worn { get; private set; } = -1;

    protected override void OnCreate() => Refresh();

    /// <summary>Wears the stored choice, when it is not worn already; a choice outside the list wears model 0.</summary>
    [Callable]
    public void Refresh()
    {
        int chosen = Runtime.Settings.Read(StoreItemSpanwer.KEY_PREFIX + itemName, 0);
        if (chosen < 0 || chosen >= itemTemplates.Length || itemTemplates[chosen] is null)
        {
            chosen = 0;
        }
        if (chosen != Worn && chosen < itemTemplates.Length && itemTemplates[chosen] is { } model)
        {
            Wear(model);
            Worn = chosen;
        }
    }

    private void Wear(SceneObject model)
    {
        foreach (SceneObject old in extras)
        {
            old.Destroy();
        }
        extras.Clear();
        List<MeshRenderer> takenOff = [.. extraRenderers];
        extraRenderers.Clear();
        foreach (Transform part in model.Transform.Children)
        {
            if (Transform.FindChild(part.Owner.Name) is not { } limb)
            {
                continue;
            }
            foreach (Transform piece in part.Children)
            {
                if (RunnerModels.IsDressed(piece.Owner.Name))
                {
                    Dress(limb.FindChild(piece.Owner.Name), piece);
                    continue;
                }
                SceneObject extra = Copy(piece.Owner, limb);
                extras.Add(extra);
                extraRenderers.AddRange(extra.FindAllInTree<MeshRenderer>(includeInactive: true));
            }
        }
        // The blink at the end of a run shows and hides the hat with the body.
        if (Owner.Get<AnimationDamage>() is { } blink)
        {
            blink.meshRenderers = [.. blink.meshRenderers.Where(r => !takenOff.Contains(r)), .. extraRenderers];
        }
    }

    private static void Dress(Transform? target, Transform look)
    {
        if (target?.Owner.Get<MeshRenderer>() is not { } drawn || look.Owner.Get<MeshRenderer>() is not { } wanted)
        {
            return;
        }
        target.LocalPosition = look.LocalPosition;
        target.LocalScale = look.LocalScale;
        drawn.mesh = wanted.mesh;
        drawn.sharedMaterial = wanted.sharedMaterial;
    }
}
