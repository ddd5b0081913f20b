using Kiln;
using Tavrin;

/// <summary>
/// Something that destroys every tile it touches, and a frame later lets the tiles around fall away that no
/// longer reach the base row. It carries a moving body so that the engine reports its contacts with tiles.
/// </summary>
[Needs(typeof(PhysicsBody))]
public class ObstacleBase : ExtendedBehaviour, ITriggerContact
{
    /// <summary>The tile layers whose colliders the obstacle destroys.</summary>
    public int tileMask;

    void ITriggerContact.OnTriggerContact(Collider other)
    {
        if (!LayerTable.Contains(tileMask, other.Owner.Layer))
        {
            return;
        }
        // A collider on a tile layer without a tile is a level set-up fault; passing it over keeps the run going,
        // and the log tells the author which object it was.
        if (other.Owner.Get<Tile>() is not { } tile)
        {
            Log.Error($"{other.Owner.Name} is on a tile layer of the obstacle but is not a tile; the obstacle passes it over.", this);
            return;
        }
        TileList<Tile> surrounding = tile.GetAllSurroundingTiles(new TileList<Tile> { tile });
        tile.Remove();
        StartRoutine(RemoveSurroundingTiles(surrounding));
    }

    /// <summary>One frame after a contact, removes the groups around the eaten tile that reach no base-row tile.</summary>
    public IEnumerator<Wait> RemoveSurroundingTiles(TileList<Tile> allSurroundingTiles)
    {
        yield return Wait.Frame;
        var present = new List<Tile>(allSurroundingTiles.Count);
        foreach (Tile t in allSurroundingTiles)
        {
            if (t.Alive())
            {
                present.Add(t);
            }
        }
        foreach (Tile t in present)
        {
            // A marked tile's group is already on its way out this frame; its root search would find nothing new.
            if (!t.IsRemoving && t.GetTileRoot() is null)
            {
                t.RemoveAllLinkedTiles();
            }
        }
    }
}
