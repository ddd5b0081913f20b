using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kiln.Core;
using Kiln.Mathematics;

namespace Kiln.Physics;

// Which colliders, bodies and joints are in the world, which colliders look for their own contacts, and keeping
// the world up with the transforms that moved.
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> dirtyColliders = new();
    private readonly List<PhysicsBody> dirtyBodies = new();
    private readonly SlotList<Collider> scanners = new();
    private readonly List<LimbJoint> joints = new();
    private readonly List<LimbJoint> pendingJoints = new();
    private bool flushing;
    private int nextId;

    // The bodies of colliders taken apart in the end-of-frame destructions: they leave the Jitter2 world together
    // once the pass is over. Until then queries pass over them, as their colliders are out of the world already.
    private readonly List<Jitter2.Dynamics.RigidBody> leaving = new();
    private int[] leavingPlaces = [];
    private bool holdingRemovals;

    // ---- membership ----------------------------------------------------------------------------

    void IRuntimeSystem.BeforeEndOfFrame() => holdingRemovals = true;

    void IRuntimeSystem.EndOfFrame() => LetLeavingGo();

    internal void RemoveOwnBody(Jitter2.Dynamics.RigidBody body)
    {
        if (holdingRemovals)
        {
            if (leaving.Count == leaving.Capacity)
            {
                // Room at once for every collider still in: a pass taking ten thousand apart doubles no list on the way.
                leaving.EnsureCapacity(leaving.Count + ColliderCount);
            }
            leaving.Add(body);
            return;
        }
        Jitter.Remove(body);
    }

    private void LetLeavingGo()
    {
        holdingRemovals = false;
        if (leaving.Count == 0)
        {
            return;
        }
        ReadOnlySpan<Jitter2.Dynamics.RigidBody> going = CollectionsMarshal.AsSpan(leaving);
        ReadOnlySpan<int> order = LastPlacesFirst(going);
        for (int k = 0; k < order.Length; k++)
        {
            if (k + BODY_AHEAD < order.Length)
            {
                // A body, its shape and its island were made together, the shape just before: they load while the
                // bodies before them leave.
                CacheHint.Prefetch(going[order[k + BODY_AHEAD]], BODY_BEFORE, BODY_AFTER);
            }
            if (k + DATA_AHEAD < order.Length)
            {
                CacheHint.Prefetch(ref going[order[k + DATA_AHEAD]].Data);
            }
            Jitter.Remove(going[order[k]]);
        }
        leaving.Clear();
    }

    // How far ahead of its turn a leaving body's memory starts loading, and how much of it; its simulation data a
    // little later, once the body itself (which holds where the data is) has come in.
    private const int BODY_AHEAD = 12;
    private const int DATA_AHEAD = 6;
    private const int BODY_BEFORE = 128;
    private const int BODY_AFTER = 576;

    /// <summary>
    /// The order in which bodies that leave together go (as places in <paramref name="going"/>): from the last place in
    /// the world's list of bodies to the first. Jitter2 keeps its bodies, their data, shapes and islands in packed lists
    /// and fills the hole a body leaves with the last one: taken from the end, most leave with nothing moved, where in
    /// any other order each one moves a body from elsewhere in memory (a hundred thousand of them took several times
    /// as long).
    /// </summary>
    private ReadOnlySpan<int> LastPlacesFirst(ReadOnlySpan<Jitter2.Dynamics.RigidBody> going)
    {
        int n = going.Length;
        int inWorld = Jitter.RigidBodies.Count;
        // Many of the world's bodies: each is entered at its place in a table of all places, read backwards.
        bool byTable = n * 8 >= inWorld;
        int room = byTable ? inWorld : 2 * n;
        if (leavingPlaces.Length < room)
        {
            leavingPlaces = new int[Math.Max(room, leavingPlaces.Length * 2)];
        }
        if (byTable)
        {
            Span<int> at = leavingPlaces.AsSpan(0, inWorld);
            at.Clear();
            for (int i = 0; i < n; i++)
            {
                // One more than the body's place in the list, so that 0 stays "none".
                at[((IPartitionedSetIndex)going[i]).SetIndex] = i + 1;
            }
            // Packed towards the top of the table as it is read downwards: a write never lands on a place not yet read.
            int top = inWorld;
            for (int place = inWorld - 1; place >= 0; place--)
            {
                if (at[place] != 0)
                {
                    at[--top] = at[place] - 1;
                }
            }
            Span<int> order = at[top..];
            order.Reverse();
            return order;
        }
        Span<int> places = leavingPlaces.AsSpan(0, n);
        Span<int> indices = leavingPlaces.AsSpan(n, n);
        for (int i = 0; i < n; i++)
        {
            places[i] = -((IPartitionedSetIndex)going[i]).SetIndex;
            indices[i] = i;
        }
        places.Sort(indices);
        return indices;
    }

    internal void Add(Collider c)
    {
        if (c.InWorld)
        {
            return;
        }
        c.id = ++nextId;
        c.Enter(this);
        ColliderCount++;
        if (c is CharacterMover)
        {
            RefreshScanners(c.Owner);
        }
        else
        {
            RefreshScanner(c);
        }
    }

    internal void Remove(Collider c)
    {
        if (!c.InWorld)
        {
            c.world = null;
            return;
        }
        SetScanner(c, false);
        DropContacts(c);
        SceneObject owner = c.Owner;
        c.Leave();
        ColliderCount--;
        if (c is CharacterMover)
        {
            RefreshScanners(owner);
        }
    }

    internal void AddBody(PhysicsBody b)
    {
        if (b.jbody is not null)
        {
            return;
        }
        b.Create(this);
        bodies.Add(b);
        foreach (Component part in b.Owner.Components)
        {
            if (part is Collider c && c.world == this && c.InWorld && c.host is null && c.JoinsBody)
            {
                c.Detach();
                c.AttachTo(b);
                RefreshScanner(c);
            }
        }
        ConnectPendingJoints();
    }

    internal void RemoveBody(PhysicsBody b)
    {
        if (b.jbody is null)
        {
            return;
        }
        foreach (LimbJoint j in joints)
        {
            if (j.IsConnected && (j.first == b.jbody || j.second == b.jbody))
            {
                // The world takes a body's constraints with it.
                j.Disconnect(removedWithBody: true);
                pendingJoints.Add(j);
            }
        }
        foreach (Collider c in b.colliders.ToArray())
        {
            // A collider that stays on without its body stands still in the world from now on.
            c.Detach();
            c.CreateOwnBody();
            RefreshScanner(c);
        }
        b.Drop();
        bodies.Remove(b);
    }

    internal void AddJoint(LimbJoint j)
    {
        j.world = this;
        joints.Add(j);
        if (!j.TryConnect())
        {
            pendingJoints.Add(j);
        }
    }

    internal void RemoveJoint(LimbJoint j)
    {
        j.Disconnect(removedWithBody: false);
        joints.Remove(j);
        pendingJoints.Remove(j);
        j.world = null;
    }

    private void ConnectPendingJoints()
    {
        for (int i = pendingJoints.Count - 1; i >= 0; i--)
        {
            if (pendingJoints[i].TryConnect())
            {
                pendingJoints.RemoveAt(i);
            }
        }
    }

    private void RefreshScanners(SceneObject owner)
    {
        foreach (Component part in owner.Components)
        {
            if (part is Collider c && c.world == this && c.InWorld)
            {
                RefreshScanner(c);
            }
        }
    }

    /// <summary>A collider looks for its own contacts when its object has a moving body or a character mover.</summary>
    private void RefreshScanner(Collider c) =>
        SetScanner(c, c.InWorld && (c.host is not null || c is CharacterMover || c.Owner.Get<CharacterMover>() is { InWorld: true }));

    private void SetScanner(Collider c, bool scans)
    {
        if (scans == c.scansContacts)
        {
            return;
        }
        c.scansContacts = scans;
        if (scans)
        {
            scanners.Add(c);
        }
        else
        {
            scanners.Remove(c);
        }
    }

    // ---- keeping up with transforms ------------------------------------------------------------

    internal void QueueSync(Collider c)
    {
        if (!c.queuedForSync)
        {
            c.queuedForSync = true;
            dirtyColliders.Add(c);
        }
    }

    internal void QueueSync(PhysicsBody b)
    {
        if (!b.queuedForSync)
        {
            b.queuedForSync = true;
            dirtyBodies.Add(b);
        }
    }

    // How far ahead of a moving still shape the tree's box for it reaches, in moves like its last one; and at most.
    private const float MOVES_AHEAD = 10f;
    private const float MOST_AHEAD = 2f;

    /// <summary>
    /// Moves the static body of a collider that nothing touches or holds, as setting its pose would, but lets the
    /// tree keep its box for the shape while the shape stays inside it: moving a body in the tree costs a walk of the
    /// tree each time, and a tile on its way moves every frame. When the shape leaves its box the tree files it anew
    /// with a box grown ahead by its last moves, so that the next few moves stay inside. Returns false (nothing done)
    /// for a body this does not suit; the caller then sets the pose.
    /// </summary>
    internal bool MoveStill(Collider c, Jitter2.Dynamics.RigidBody body, JVector position, Quaternion rotation)
    {
        // A body with contacts or joints has others to wake when it moves: that is the pose setter's work.
        if (c.shape is not IColliderShape { StandsStill: true } still || c.Upright || body.Contacts.Count > 0 || body.Constraints.Count > 0
            || !float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            return false;
        }
        RigidBodyShape shape = c.shape;
        ref RigidBodyData data = ref body.Data;
        JVector before = data.Position;
        data.Position = position;
        data.Orientation = rotation.ToJ();
        shape.UpdateWorldBoundingBox();
        DynamicTree tree = Jitter.DynamicTree;
        JBoundingBox box = shape.WorldBoundingBox;
        if (tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(box))
        {
            return true;
        }
        JVector ahead = JVector.Abs(position - before) * MOVES_AHEAD;
        ahead = JVector.Min(ahead, new JVector(MOST_AHEAD)) + new JVector(MIN_EXTENT);
        bool active = tree.IsActive(shape);
        tree.RemoveProxy(shape);
        still.SetBounds(new JBoundingBox(box.Min - ahead, box.Max + ahead));
        tree.AddProxy(shape, active);
        shape.UpdateWorldBoundingBox();
        return true;
    }

    /// <summary>Pushes every pose and shape that changed since the last push to the Jitter2 world.</summary>
    public void Flush()
    {
        if (flushing || (dirtyBodies.Count == 0 && dirtyColliders.Count == 0))
        {
            return;
        }
        flushing = true;
        try
        {
            for (int i = 0; i < dirtyBodies.Count; i++)
            {
                dirtyBodies[i].Sync();
            }
            dirtyBodies.Clear();
            for (int i = 0; i < dirtyColliders.Count; i++)
            {
                dirtyColliders[i].Sync();
            }
            dirtyColliders.Clear();
        }
        finally
        {
            flushing = false;
        }
    }

}
