namespace Kiln.Core;

/// <summary>The objects of one loaded level or screen, as an ordered list of root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    /// <summary>The components on the scene's live objects, counted by type.</summary>
    internal readonly ComponentCensus census = new();

    internal Scene(Runtime runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
    }

    public Runtime Runtime { get; }

    public string Name { get; }

    /// <summary>The scene's place in the scene list, or -1 for a scene made in code.</summary>
    public int BuildIndex { get; }

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>
    /// Makes an object at the root of this scene, at the origin; it is live at once (components added to it run their
    /// creation steps as they are added). The scene must be its runtime's active one.
    /// </summary>
    public SceneObject CreateObject(string name = "Object")
    {
        if (!ReferenceEquals(Runtime.Scene, this))
        {
            throw new InvalidOperationException($"Cannot make '{name}' in the scene {Name}: it is no longer the active scene.");
        }
        return new SceneObject(name, this);
    }

    internal void AddRoot(SceneObject o)
    {
        o.scene = this;
        roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    /// <summary>Drops every destroyed root in one pass.</summary>
    internal void DropDestroyedRoots() => roots.RemoveAll(static r => r.destroyed);

    internal int RootIndex(SceneObject o) => roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        if (roots.Remove(o))
        {
            roots.Insert(Math.Clamp(index, 0, roots.Count), o);
        }
    }

    /// <summary>The first component of type T on an active object, in scene order (roots in order, depth first).</summary>
    public T? FindFirst<T>() where T : class
    {
        if (!census.HasAny(typeof(T)))
        {
            return null;
        }
        foreach (SceneObject root in roots)
        {
            T? found = root.FindInTree<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every component of type T on active objects, in scene order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (!census.HasAny(typeof(T)))
        {
            return list;
        }
        foreach (SceneObject root in roots)
        {
            root.FindAllInTree(list, includeInactive);
        }
        return list;
    }

    /// <summary>The first active object with this name, in scene order.</summary>
    public SceneObject? FindObject(string name) => FindObject(o => o.Name == name);

    /// <summary>The first active object with this tag, in scene order.</summary>
    public SceneObject? FindTagged(string tag) => FindObject(o => o.Tag == tag);

    public List<SceneObject> FindAllTagged(string tag)
    {
        var list = new List<SceneObject>();
        Visit(o =>
        {
            if (o.Tag == tag)
            {
                list.Add(o);
            }
            return false;
        });
        return list;
    }

    private SceneObject? FindObject(Func<SceneObject, bool> test)
    {
        SceneObject? found = null;
        Visit(o =>
        {
            if (test(o))
            {
                found = o;
                return true;
            }
            return false;
        });
        return found;
    }

    /// <summary>Visits active objects in scene order until <paramref name="stop"/> returns true.</summary>
    private void Visit(Func<SceneObject, bool> stop)
    {
        var pending = new Stack<Transform>();
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            pending.Push(roots[i].Transform);
        }
        while (pending.Count > 0)
        {
            Transform t = pending.Pop();
            if (!t.Owner.IsActive)
            {
                continue;
            }
            if (stop(t.Owner))
            {
                return;
            }
            for (int i = t.ChildCount - 1; i >= 0; i--)
            {
                pending.Push(t.Child(i));
            }
        }
    }

    /// <summary>Every object of the scene, active or not, parents before children.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var pending = new Stack<Transform>();
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            pending.Push(roots[i].Transform);
        }
        while (pending.Count > 0)
        {
            Transform t = pending.Pop();
            yield return t.Owner;
            for (int i = t.ChildCount - 1; i >= 0; i--)
            {
                pending.Push(t.Child(i));
            }
        }
    }

    public override string ToString() => Name;
}
