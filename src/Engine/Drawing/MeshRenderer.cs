using Kiln.Core;

namespace Kiln.Drawing;

/// <summary>
/// Draws a mesh at its object's world placement with a material. The material given in the scene is shared;
/// <see cref="Material"/> hands out the renderer's own copy, made the first time it is asked for, so changing
/// it recolours this renderer alone.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Mesh? mesh;

    /// <summary>The material drawn. As authored it is shared with every renderer that names it.</summary>
    public Material? sharedMaterial;

    private Material? own;

    /// <summary>Its place in the drawing registry's list, -1 while out of it.</summary>
    internal int registrySlot = -1;

    // The registry it joined, kept so that leaving it needs no search of the runtime's systems.
    private DrawingRegistry? registry;

    /// <summary>
    /// This renderer's own material: on first use (or after <see cref="sharedMaterial"/> was pointed elsewhere)
    /// a copy of the shared one is made and drawn from then on.
    /// </summary>
    public Material Material
    {
        get
        {
            if (own is null || !ReferenceEquals(own, sharedMaterial))
            {
                own = sharedMaterial?.Duplicate() ?? new Material();
                sharedMaterial = own;
            }
            return own;
        }
        set
        {
            own = value;
            sharedMaterial = value;
        }
    }

    /// <summary>True once this renderer draws a material of its own.</summary>
    public bool HasOwnMaterial => own is not null && ReferenceEquals(own, sharedMaterial);

    protected override void OnEnable()
    {
        registry = DrawingRegistry.Of(Runtime);
        registry.meshRenderers.Add(this);
    }

    protected override void OnDisable()
    {
        (registry ?? DrawingRegistry.Of(Runtime)).meshRenderers.Remove(this);
        registry = null;
    }
}
