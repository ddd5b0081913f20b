/*
 * Trees enter a scene in a fixed order: Place checks the root, links it under its parent or into
 * the scene's root list, sets any world pose, marks the whole tree as born, and only then hands it
 * to the lifecycle. Copy takes the same path with a detached copy of a template. A parent that has
 * no scene ends the path early, so nothing under it is marked or started.
 */
using System.Numerics;

namespace Kiln.Core;

/// <summary>
/// Puts trees that belong to no scene (copies, a loader's fresh objects) into a runtime's scene and brings them to
/// life, or under a template, where they stay dormant.
/// </summary>
internal sealed class ScenePlacement
{
    private readonly Runtime runtime;
    private readonly ComponentLifecycle lifecycle;

    public ScenePlacement(Runtime runtime, ComponentLifecycle lifecycle)
    {
        this.runtime = runtime;
        this.lifecycle = lifecycle;
    }

    public SceneObject Copy(SceneObject template, Transform? parent, (Vector3 Position, Quaternion Rotation)? worldPlacement)
    {
        SceneObject copy = Copier.CopyDetached(template);
        Place(copy, parent, worldPlacement);
        return copy;
    }

    public void Place(SceneObject root, Transform? parent, (Vector3 Position, Quaternion Rotation)? worldPlacement)
    {
        // MarkDestroyed clears scene but leaves born set, so testing both also turns away an
        // object that once lived in a scene and was destroyed.
        if (root.born || root.scene is not null)
        {
            throw new InvalidOperationException($"'{root.Name}' is already in a scene.");
        }
        if (root.Transform.Parent is not null)
        {
            throw new InvalidOperationException($"'{root.Name}' is not the root of its tree.");
        }
        if (parent is not null && !parent.Owner.IsAlive)
        {
            throw new InvalidOperationException($"Cannot place '{root.Name}' under the destroyed '{parent.Owner.Name}'.");
        }
        if (parent is not null && parent.Owner.scene is null)
        {
            // Under a template: the tree joins the template and stays dormant.
            parent.AttachChildUnchecked(root.Transform);
            if (worldPlacement is { } tp)
            {
                root.Transform.SetPositionAndRotation(tp.Position, tp.Rotation);
            }
            return;
        }
        Scene target = parent?.Owner.scene ?? runtime.Scene;
        if (parent is not null)
        {
            parent.AttachChildUnchecked(root.Transform);
        }
        else
        {
            target.AddRoot(root);
        }
        // Set after linking, so the world pose is worked out against the final parent.
        if (worldPlacement is { } p)
        {
            root.Transform.SetPositionAndRotation(p.Position, p.Rotation);
        }
        // The whole tree is marked before any step runs, so a step that searches the scene finds
        // components on objects whose turn has not come. Marking later would also count twice a
        // component added by a step.
        MarkBorn(root, target);
        lifecycle.BringTreeToLife(root);
    }

    private static void MarkBorn(SceneObject o, Scene scene)
    {
        o.scene = scene;
        o.born = true;
        foreach (Component c in (List<Component>)o.Components)
        {
            // Components attached while the object was dormant were not counted, because Lifecycle
            // is null until born is set.
            scene.census.Add(c);
        }
        Transform t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            MarkBorn(t.Child(i).Owner, scene);
        }
    }
}
