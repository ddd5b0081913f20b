namespace Kiln.Core;

/// <summary>
/// The destructions one runtime was asked for, carried out at the end of the frame in the order they were asked
/// for (timed ones once due), and the taking apart itself: disable steps for the whole tree first, then the
/// destroyed steps, then the tree leaves its parent or scene. Destructions asked for by destroyed steps are carried
/// out in the same pass, after the earlier ones.
/// </summary>
internal sealed class DestructionQueue
{
    private readonly Runtime runtime;
    private readonly ComponentLifecycle lifecycle;
    private readonly List<DestroyRequest> requests = new();
    private readonly List<Transform> parentsToTidy = new();
    private readonly List<Scene> scenesToTidy = new();
    private bool batchingDetach;

    // Buffers for taking a tree apart, one pair per level of destructions carried out from inside destroyed steps,
    // so that a pass over a hundred thousand objects makes no list for any of them. An object's components are told
    // from its own list; the second buffer takes a copy only when a step changes that list meanwhile.
    private readonly List<List<SceneObject>> trees = new();
    private readonly List<List<Component>> partLists = new();
    private int depth;

    private readonly record struct DestroyRequest(SceneObject? Target, Component? Part, double Due);

    // How many requests ahead a pass starts loading an object's memory, in two steps. A tree copied from a template is
    // made in one go, so its objects, transforms and components lie together just after its root (a board tile's four
    // objects come to about 2.6 KB): that block starts loading far ahead. Nearer, with the root in, the root's array of
    // components: a component added once the tree was alive (the collider a tile gives itself in its first frame) lies
    // elsewhere, just before the array its adding made grow.
    private const int FAR_AHEAD = 16;
    private const int NEAR_AHEAD = 8;
    private const int TREE_BYTES = 2624;
    private const int PARTS_BEFORE = 256;
    private const int PARTS_AFTER = 128;

    public DestructionQueue(Runtime runtime, ComponentLifecycle lifecycle)
    {
        this.runtime = runtime;
        this.lifecycle = lifecycle;
    }

    public void Add(SceneObject o, float seconds)
    {
        if (o.destroyed)
        {
            return;
        }
        if (seconds <= 0f)
        {
            o.destroyRequested = true;
        }
        requests.Add(new DestroyRequest(o, null, seconds <= 0f ? double.NegativeInfinity : runtime.Time.SinceStart + seconds));
    }

    public void Add(Component c)
    {
        if (!c.destroyed)
        {
            requests.Add(new DestroyRequest(null, c, double.NegativeInfinity));
        }
    }

    /// <summary>Forgets every request (the scene they belonged to is gone).</summary>
    public void Clear() => requests.Clear();

    public void CarryOutDue()
    {
        if (requests.Count == 0)
        {
            return;
        }
        double now = runtime.Time.SinceStart;
        int kept = 0;
        batchingDetach = true;
        for (int i = 0; i < requests.Count; i++)
        {
            DestroyRequest r = requests[i];
            if (r.Due > now + 1e-9)
            {
                requests[kept++] = r;
                continue;
            }
            if (i + FAR_AHEAD < requests.Count)
            {
                CacheHint.Prefetch(requests[i + FAR_AHEAD].Target, TREE_BYTES);
            }
            if (i + NEAR_AHEAD < requests.Count && requests[i + NEAR_AHEAD].Target is { } near)
            {
                near.LoadAhead(PARTS_BEFORE, PARTS_AFTER);
            }
            if (r.Target is not null)
            {
                CarryOut(r.Target);
            }
            else if (r.Part is not null)
            {
                CarryOut(r.Part);
            }
        }
        requests.RemoveRange(kept, requests.Count - kept);
        batchingDetach = false;
        foreach (Transform parent in parentsToTidy)
        {
            parent.DropDetachedChildren();
        }
        parentsToTidy.Clear();
        foreach (Scene scene in scenesToTidy)
        {
            scene.DropDestroyedRoots();
        }
        scenesToTidy.Clear();
    }

    public void CarryOut(SceneObject o)
    {
        if (o.destroyed)
        {
            return;
        }
        if (depth == trees.Count)
        {
            trees.Add(new List<SceneObject>());
            partLists.Add(new List<Component>());
        }
        int level = depth;
        List<SceneObject> tree = trees[level];
        List<Component> parts = partLists[level];
        depth++;
        try
        {
            Collect(o, tree);
            foreach (SceneObject x in tree)
            {
                Disable(x, level, parts);
            }
            runtime.Routines.StopOwnedBy(o);
            foreach (SceneObject x in tree)
            {
                Finish(x, level, parts);
            }
            if (batchingDetach)
            {
                DetachInBatch(o);
            }
            else if (o.Transform.Parent is not null)
            {
                o.Transform.DetachForDestruction();
            }
            else
            {
                o.scene?.RemoveRoot(o);
            }
            foreach (SceneObject x in tree)
            {
                x.MarkDestroyed();
            }
        }
        finally
        {
            tree.Clear();
            parts.Clear();
            depth--;
        }
    }

    /// <summary>The list the pass at <paramref name="level"/> keeps an object's components in.</summary>
    public List<Component> Kept(int level) => partLists[level];

    public void CarryOut(Component c)
    {
        if (c.destroyed)
        {
            return;
        }
        if (c.enableCalled)
        {
            lifecycle.CallDisable(c);
        }
        runtime.Routines.StopAll(c);
        Finish(c);
        c.Owner.RemoveComponent(c);
    }

    // Each object's components as they stand when its turn comes: a step may add or take away components.
    private void Disable(SceneObject x, int level, List<Component> keep)
    {
        SceneObject.Told before = x.StartTelling(level);
        try
        {
            Component? c;
            for (int i = 0; (c = x.Telling(i, keep)) is not null; i++)
            {
                if (c.enableCalled)
                {
                    lifecycle.CallDisable(c);
                }
            }
        }
        finally
        {
            x.StopTelling(before, keep);
        }
    }

    private void Finish(SceneObject x, int level, List<Component> keep)
    {
        SceneObject.Told before = x.StartTelling(level);
        try
        {
            Component? c;
            for (int i = 0; (c = x.Telling(i, keep)) is not null; i++)
            {
                if (!c.destroyed)
                {
                    Finish(c);
                }
            }
        }
        finally
        {
            x.StopTelling(before, keep);
        }
    }

    /// <summary>A component's last step: out of the step lists, then its destroyed step if it was ever created.</summary>
    private void Finish(Component c)
    {
        lifecycle.LeaveSteps(c);
        if (c.created && QuietSteps.HasDestroyedStep(c))
        {
            lifecycle.Call<ComponentLifecycle.DestroyedStep>(c);
        }
        c.destroyed = true;
    }

    /// <summary>Destroys a template tree: there are no steps to run.</summary>
    public static void CarryOutTemplate(SceneObject o)
    {
        o.Transform.DetachForDestruction();
        var tree = new List<SceneObject>();
        Collect(o, tree);
        foreach (SceneObject x in tree)
        {
            foreach (Component c in x.Components)
            {
                c.destroyed = true;
            }
            x.MarkDestroyed();
        }
    }

    private void DetachInBatch(SceneObject o)
    {
        // A parent is listed with its first detached child: the flag says so without a search of the list.
        Transform? parent = o.Transform.Parent;
        bool listed = parent is { HasDetachedChildren: true };
        o.Transform.DetachLater();
        if (parent is not null)
        {
            if (!listed)
            {
                parentsToTidy.Add(parent);
            }
        }
        else if (o.scene is { } scene && !scenesToTidy.Contains(scene))
        {
            scenesToTidy.Add(scene);
        }
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        // By index: an enumerator through the read-only view would be boxed, once for every object taken apart.
        Transform t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            Collect(t.Child(i).Owner, into);
        }
    }
}
