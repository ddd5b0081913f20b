using System.Numerics;

namespace Kiln;

// The tree of transforms: the parent, the children in order, moving under another parent, and the unchecked
// attach and detach that copies, loading and destruction use.
public sealed partial class Transform
{
    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, keepWorld: true);
    }

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.parent is not null)
            {
                t = t.parent;
            }
            return t;
        }
    }

    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    public Transform Child(int index) => children[index];

    public int SiblingIndex
    {
        get => parent is not null ? parent.children.IndexOf(this) : Owner.scene?.RootIndex(Owner) ?? 0;
        set
        {
            if (parent is not null)
            {
                parent.children.Remove(this);
                parent.children.Insert(Math.Clamp(value, 0, parent.children.Count), this);
            }
            else
            {
                Owner.scene?.MoveRoot(Owner, value);
            }
        }
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (Transform? t = this; t is not null; t = t.parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The descendant reached by a '/'-separated path of child names, or null.</summary>
    public Transform? FindChild(string path)
    {
        Transform? current = this;
        foreach (string part in path.Split('/'))
        {
            Transform? next = null;
            foreach (Transform c in current.children)
            {
                if (c.Owner.Name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: the scene root), as its last child.
    /// With <paramref name="keepWorld"/> the world placement stays; otherwise the local values stay.
    /// </summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parent)
        {
            return;
        }
        if (newParent is not null && newParent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Cannot put '{Owner.Name}' under its own descendant '{newParent.Owner.Name}'.");
        }
        if (newParent is not null && newParent.Owner.scene != Owner.scene)
        {
            if (Owner.born || newParent.Owner.born)
            {
                throw new InvalidOperationException($"Cannot put '{Owner.Name}' under '{newParent.Owner.Name}': they belong to different scenes.");
            }
        }
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = WorldScale;
        bool wasActive = Owner.IsActiveInTree;

        if (parent is not null)
        {
            parent.children.Remove(this);
        }
        else
        {
            Owner.scene?.RemoveRoot(Owner);
        }
        parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
        }
        else
        {
            Owner.scene?.AddRoot(Owner);
        }

        if (keepWorld)
        {
            localPosition = newParent is null ? pos : newParent.PointToLocal(pos);
            localRotation = newParent is null ? rot : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rot);
            Vector3 ps = newParent?.WorldScale ?? Vector3.One;
            localScale = new Vector3(Divide(scale.X, ps.X), Divide(scale.Y, ps.Y), Divide(scale.Z, ps.Z));
        }
        MarkDirty(force: true);

        if (Owner.born && Owner.scene is not null && wasActive != Owner.IsActiveInTree)
        {
            Owner.scene.Runtime.ActiveInTreeChanged(Owner, Owner.IsActiveInTree);
        }
    }

    /// <summary>
    /// Leaves the parent without touching its child list, which <see cref="DropDetachedChildren"/> closes up once for a
    /// whole pass of destructions: removing thousands of children one by one would cost their square.
    /// </summary>
    internal Transform? DetachLater()
    {
        Transform? p = parent;
        if (p is not null)
        {
            parent = null;
            p.hasDetachedChildren = true;
        }
        return p;
    }

    /// <summary>Some child left by <see cref="DetachLater"/> and the child list is not closed up yet.</summary>
    internal bool HasDetachedChildren => hasDetachedChildren;

    internal void DropDetachedChildren()
    {
        if (!hasDetachedChildren)
        {
            return;
        }
        hasDetachedChildren = false;
        int kept = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].parent == this)
            {
                children[kept++] = children[i];
            }
        }
        children.RemoveRange(kept, children.Count - kept);
    }

    internal void DetachForDestruction()
    {
        if (parent is not null)
        {
            parent.children.Remove(this);
            parent = null;
        }
    }

    internal void AttachChildUnchecked(Transform child)
    {
        child.parent = this;
        children.Add(child);
        child.MarkDirty(force: true);
    }
}
