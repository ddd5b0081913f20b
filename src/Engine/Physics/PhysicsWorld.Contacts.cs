/*
 * Maintains the set of overlapping collider pairs in which at least one side is a trigger, and
 * calls OnTriggerContact on both objects when a pair is new to that set. FindAllContacts rebuilds
 * the set from the registered scanners, while FindContactsOf refreshes only one object's pairs.
 * Both gather overlaps into `found` through Scan, compare them with `contacts`, and call Tell
 * last, so callbacks that re-enter this code meet a finished set. A pair that ends is dropped
 * without a call.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using Kiln.Core;

namespace Kiln.Physics;

// Trigger contacts: which pairs overlap after a physics step or a character move, and telling both objects of
// every pair whose overlap began.
public sealed partial class PhysicsWorld
{
    private readonly List<ContactPair> stalePairs = new();
    /// <summary>
    /// A stack rather than one list: a callback that moves a character can start another search
    /// while the outer list of begins is still being walked.
    /// </summary>
    private readonly Stack<List<ContactPair>> pairLists = new();
    private readonly Stack<List<Component>> componentLists = new();
    private HashSet<ContactPair> contacts = new();
    private HashSet<ContactPair> found = new();

    // ---- trigger contacts ----------------------------------------------------------------------

    private void FindAllContacts()
    {
        found.Clear();
        for (int i = 0; i < scanners.Count; i++)
        {
            Scan(scanners[i], found);
        }
        List<ContactPair> begins = RentPairs();
        // Must run before the swap, while `contacts` still holds the previous result. With A and B
        // known and B and C found, only C begins; A disappears with the old set.
        foreach (ContactPair p in found)
        {
            if (!contacts.Contains(p))
            {
                begins.Add(p);
            }
        }
        (contacts, found) = (found, contacts);
        found.Clear();
        Tell(begins);
        ReturnPairs(begins);
    }

    /// <summary>Looks for the contacts of the colliders on a character's object after it moved.</summary>
    internal void FindContactsOf(SceneObject owner)
    {
        // Queued poses must reach the bodies first, or the scan would test the places they had
        // before the move.
        Flush();
        found.Clear();
        IReadOnlyList<Component> parts = owner.Components;
        for (int i = 0; i < parts.Count; i++)
        {
            if (parts[i] is Collider { scansContacts: true } c)
            {
                Scan(c, found);
            }
        }
        stalePairs.Clear();
        foreach (ContactPair p in contacts)
        {
            // A pair is stale when either side belongs to the owner and this scan did not find it
            // again; pairs between other objects stay untouched.
            if ((ReferenceEquals(p.First.Owner, owner) || ReferenceEquals(p.Second.Owner, owner)) && !found.Contains(p))
            {
                stalePairs.Add(p);
            }
        }
        foreach (ContactPair p in stalePairs)
        {
            contacts.Remove(p);
        }
        stalePairs.Clear();
        List<ContactPair> begins = RentPairs();
        foreach (ContactPair p in found)
        {
            if (contacts.Add(p))
            {
                begins.Add(p);
            }
        }
        found.Clear();
        Tell(begins);
        ReturnPairs(begins);
    }

    private void Scan(Collider x, HashSet<ContactPair> into)
    {
        JRigidBody bx = x.BodyOf();
        RigidBodyShape sx = x.shape!;
        JBoundingBox box;
        var mover = x as CharacterMover;
        if (mover is not null)
        {
            box = mover.ContactBox();
        }
        else
        {
            // The box only narrows the candidates; the exact overlap test below decides.
            sx.CalculateBoundingBox(bx.Orientation, bx.Position, out box);
        }
        candidates.Clear();
        Jitter.DynamicTree.Query(candidates, in box);
        JQuaternion ox = bx.Orientation;
        JVector px = bx.Position;
        foreach (IDynamicTreeProxy proxy in candidates)
        {
            if (proxy is not IColliderShape s)
            {
                continue;
            }
            Collider other = s.Collider;
            // Two solid colliders never form a pair, nor do two colliders of one object; one
            // trigger among the two is enough.
            if (ReferenceEquals(other, x) || ReferenceEquals(other.Owner, x.Owner) || (!x.isTrigger && !other.isTrigger))
            {
                continue;
            }
            RigidBodyShape so = (RigidBodyShape)proxy;
            JRigidBody bo = so.RigidBody;
            JQuaternion oo = bo.Orientation;
            JVector po = bo.Position;
            bool touching = mover is not null
                ? mover.ContactOverlaps(so, in oo, in po)
                : NarrowPhase.Overlap(in sx, in so, in ox, in oo, in px, in po);
            if (touching)
            {
                into.Add(new ContactPair(x, other));
            }
        }
        candidates.Clear();
    }

    /// <summary>
    /// Forgets a leaving collider's pairs, so an overlap after it returns counts as a new begin.
    /// </summary>
    private void DropContacts(Collider c)
    {
        stalePairs.Clear();
        foreach (ContactPair p in contacts)
        {
            if (ReferenceEquals(p.First, c) || ReferenceEquals(p.Second, c))
            {
                stalePairs.Add(p);
            }
        }
        foreach (ContactPair p in stalePairs)
        {
            contacts.Remove(p);
        }
        stalePairs.Clear();
    }

    private void Tell(List<ContactPair> begins)
    {
        foreach (ContactPair p in begins)
        {
            if (p.First.InWorld && p.Second.InWorld)
            {
                TellObject(p.First.Owner, p.Second);
            }
            // Asked again because the first object's callbacks may have taken either collider out
            // of the world; the second object is then not told.
            if (p.First.InWorld && p.Second.InWorld)
            {
                TellObject(p.Second.Owner, p.First);
            }
        }
    }

    private void TellObject(SceneObject target, Collider other)
    {
        List<Component> parts = componentLists.Count > 0 ? componentLists.Pop() : new List<Component>();
        // Walks a copy, since callbacks may add or remove components. IsOn is read at each one's
        // turn, so a component switched off by an earlier callback is skipped.
        parts.AddRange(target.Components);
        foreach (Component c in parts)
        {
            if (c is not ITriggerContact step || !c.IsOn)
            {
                continue;
            }
            if (!runtime.CatchErrors)
            {
                step.OnTriggerContact(other);
                continue;
            }
            try
            {
                step.OnTriggerContact(other);
            }
            catch (Exception e)
            {
                // One failing component is logged and the remaining ones are still told.
                runtime.Logger.Error($"{c} failed: {e}", c);
            }
        }
        parts.Clear();
        componentLists.Push(parts);
    }

    private List<ContactPair> RentPairs() => pairLists.Count > 0 ? pairLists.Pop() : new List<ContactPair>();

    private void ReturnPairs(List<ContactPair> list)
    {
        list.Clear();
        pairLists.Push(list);
    }

    /// <summary>True while the two colliders overlap as far as trigger contacts go (a begin was told and no end seen).</summary>
    public bool AreTouching(Collider? a, Collider? b) => a is { InWorld: true } && b is { InWorld: true } && contacts.Contains(new ContactPair(a, b));

}
