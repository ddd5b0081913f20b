using System.Numerics;
using Kiln;

namespace Tavrin;

/// <summary>Standing tiles under a board by name, and finding the tiles that stand under one.</summary>
public static class BoardTiles
{
    /// <summary>The first template whose tile carries <paramref name="name"/>, or null.</summary>
    public static SceneObject? Find(SceneObject[] tileTemplates, string name)
    {
        ArgumentNullException.ThrowIfNull(tileTemplates);
        foreach (SceneObject template in tileTemplates)
        {
            if (template is not null && template.Get<ITile>()?.TileName == name)
            {
                return template;
            }
        }
        return null;
    }

    /// <summary>
    /// Stands a copy of the template named <paramref name="name"/> at <paramref name="localPosition"/> under
    /// <paramref name="parent"/>, unrotated, with the given tile scale and radius. A name no template has stands as
    /// a placeholder that keeps it; the answer is then false.
    /// </summary>
    public static bool Place(string name, Vector3 localPosition, SceneObject[] tileTemplates, Vector3 scale, float radius, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Runtime runtime = parent.Owner.Scene?.Runtime ?? throw new InvalidOperationException($"Tiles can only be stood under an object in a scene, not under '{parent.Owner.Name}'.");
        SceneObject? template = Find(tileTemplates, name);
        SceneObject placed;
        if (template is null)
        {
            placed = UnknownTile.Make(name);
            runtime.Place(placed, parent);
        }
        else
        {
            placed = runtime.Copy(template, parent);
        }
        placed.Transform.LocalPosition = localPosition;
        placed.Transform.LocalRotation = Quaternion.Identity;
        if (placed.Get<ITile>() is { } tile)
        {
            tile.Scale = scale;
            tile.Radius = radius;
        }
        return template is not null;
    }

    /// <summary>The tiles that are direct children of <paramref name="parent"/> and not already on their way out.</summary>
    public static List<ITile> Below(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var found = new List<ITile>();
        foreach (Transform child in parent.Children)
        {
            if (!child.Owner.IsDestroyRequested && child.Owner.IsAlive && child.Owner.Get<ITile>() is { } tile)
            {
                found.Add(tile);
            }
        }
        return found;
    }
}
