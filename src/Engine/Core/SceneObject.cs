using System.Runtime.InteropServices;

namespace Kiln.Core;

/// <summary>
/// A thing in a scene: a name, a tag, a physics layer, an active flag, a transform and components.
/// An object made with <see cref="Kiln.Core.Scene.CreateObject"/> joins that scene at once; one made with
/// <see cref="CreateTemplate"/> is a template, outside every scene, whose components never run.
/// </summary>
public sealed class SceneObject : ILiving
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private string tag = UNTAGGED;
    private int layer;

    public const string UNTAGGED = "Untagged";

    internal Scene? scene;
    internal Runtime? runtime;
    internal bool born;
    internal bool destroyed;
    internal bool destroyRequested;

    internal SceneObject(string name, Scene? scene)
    {
        Name = name;
        Transform = new Transform(this);
        if (scene is not null)
        {
            scene.AddRoot(this);
            born = true;
        }
    }

    /// <summary>Makes an object that belongs to no scene: a template, or an object a loader fills before it lives.</summary>
    public static SceneObject CreateTemplate(string name = "Object") => new(name, scene: null);

    public string Name { get; set; }

    public string Tag
    {
        get => tag;
        set => tag = string.IsNullOrEmpty(value) ? UNTAGGED : value;
    }

    /// <summary>The physics layer index, 0 to 31. The object's components hear of a change.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value)
            {
                return;
            }
            layer = value;
            foreach (Component c in components)
            {
                c.LayerChanged();
            }
        }
    }

    public Transform Transform { get; }

    /// <summary>The scene the object lives in; null for templates and destroyed objects.</summary>
    public Scene? Scene => scene;

    /// <summary>The runtime of the object's scene; a destroyed object keeps the one it lived in. Null for templates.</summary>
    public Runtime? Runtime => scene?.Runtime ?? runtime;

    public bool IsTemplate => scene is null && !destroyed;

    public bool IsAlive => !destroyed;

    /// <summary>True between a deferred destruction request and the end of the frame.</summary>
    public bool IsDestroyRequested => destroyRequested && !destroyed;

    /// <summary>The object's own active flag.</summary>
    public bool IsActive
    {
        get => activeSelf;
        set
        {
            if (activeSelf == value)
            {
                return;
            }
            bool wasActive = IsActiveInTree;
            activeSelf = value;
            if (born && scene is not null && wasActive != IsActiveInTree)
            {
                scene.Runtime.ActiveInTreeChanged(this, IsActiveInTree);
            }
        }
    }

    /// <summary>Switches the object on or off; the form an author's event list can call.</summary>
    [Callable]
    public void SwitchActive(bool active) => IsActive = active;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool IsActiveInTree
    {
        get
        {
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                if (!t.Owner.activeSelf)
                {
                    return false;
                }
            }
            return true;
        }
    }

    public IReadOnlyList<Component> Components => components;

    // While the end-of-frame pass tells this object's components one by one, the level of the pass (whose list keeps a
    // copy should a step add or take away a component; -1: no pass) and whether it has taken that copy: the pass goes
    // on with the components as they stood when the object's turn came, without copying every object's list for the
    // rare step that changes one. Plain values, so telling a hundred thousand objects writes no reference into them.
    private int toldLevel = -1;
    private bool toldKept;

    /// <summary>Starts telling this object's components in order for the pass at <paramref name="level"/>.</summary>
    internal Told StartTelling(int level)
    {
        // A pass already telling this object (a step destroyed part of its own tree at once) keeps its copy now.
        KeepToldList();
        var before = new Told(toldLevel, toldKept);
        toldLevel = level;
        toldKept = false;
        return before;
    }

    /// <summary>
    /// The component a pass started by <see cref="StartTelling"/> tells at <paramref name="index"/>, or null past the
    /// end; <paramref name="keep"/> is that pass's list.
    /// </summary>
    internal Component? Telling(int index, List<Component> keep)
    {
        List<Component> list = toldKept ? keep : components;
        return index < list.Count ? list[index] : null;
    }

    internal void StopTelling(Told before, List<Component> keep)
    {
        if (toldKept)
        {
            keep.Clear();
        }
        (toldLevel, toldKept) = (before.Level, before.Kept);
    }

    private void KeepToldList()
    {
        if (toldLevel >= 0 && !toldKept)
        {
            Runtime!.ToldKeep(toldLevel).AddRange(components);
            toldKept = true;
        }
    }

    /// <summary>What an outer pass telling the same object had, put back when the inner one ends.</summary>
    internal readonly record struct Told(int Level, bool Kept);

    /// <summary>
    /// Starts loading the array of this object's components, from <paramref name="before"/> bytes before it (where the
    /// component whose adding made it grow lies) to <paramref name="after"/> bytes into it. Only a hint.
    /// </summary>
    internal void LoadAhead(int before, int after)
    {
        Span<Component> parts = CollectionsMarshal.AsSpan(components);
        if (parts.Length > 0)
        {
            CacheHint.Prefetch(ref parts[0], before, after);
        }
    }

    internal Scene? Lifecycle => born && !destroyed ? scene : null;

    internal void SetActiveSilently(bool value) => activeSelf = value;

    public T Add<T>() where T : Component, new() => (T)Attach(new T(), null);

    /// <summary>Adds a component, letting <paramref name="setup"/> set its fields before its creation step runs.</summary>
    public T Add<T>(Action<T> setup) where T : Component, new()
    {
        var c = new T();
        return (T)Attach(c, x => setup((T)x));
    }

    public Component Add(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        }
        var c = (Component)(Activator.CreateInstance(type)
            ?? throw new ArgumentException($"{type.FullName} could not be created.", nameof(type)));
        return Attach(c, null);
    }

    private Component Attach(Component c, Action<Component>? setup)
    {
        if (destroyed)
        {
            throw new InvalidOperationException($"Cannot add {c.GetType().Name} to '{Name}': the object was destroyed.");
        }
        AddNeeded(c.GetType());
        c.AttachTo(this);
        setup?.Invoke(c);
        KeepToldList();
        components.Add(c);
        Lifecycle?.census.Add(c);
        Lifecycle?.Runtime.ComponentAdded(c);
        return c;
    }

    private void AddNeeded(Type type)
    {
        foreach (Type need in NeedsAttribute.Of(type))
        {
            bool present = false;
            foreach (Component existing in components)
            {
                if (need.IsInstanceOfType(existing) && !existing.destroyed)
                {
                    present = true;
                    break;
                }
            }
            if (!present)
            {
                Add(need);
            }
        }
    }

    internal void RemoveComponent(Component c)
    {
        KeepToldList();
        if (components.Remove(c))
        {
            Lifecycle?.census.Remove(c);
        }
    }

    /// <summary>Adds a component to a template or a loader's object without running any step.</summary>
    internal void AddDetached(Component c)
    {
        KeepToldList();
        components.Add(c);
        Lifecycle?.census.Add(c);
    }

    /// <summary>The first component of type T on this object, or null.</summary>
    public T? Get<T>() where T : class
    {
        foreach (Component c in components)
        {
            if (c is T t && !c.destroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGet<T>(out T component) where T : class
    {
        T? found = Get<T>();
        component = found!;
        return found is not null;
    }

    /// <summary>Every component of type T on this object, appended to <paramref name="into"/>.</summary>
    public void GetAll<T>(List<T> into) where T : class
    {
        foreach (Component c in components)
        {
            if (c is T t && !c.destroyed)
            {
                into.Add(t);
            }
        }
    }

    public List<T> GetAll<T>() where T : class
    {
        var list = new List<T>();
        GetAll(list);
        return list;
    }

    /// <summary>The first T on this object or its descendants, depth first in child order.</summary>
    public T? FindInTree<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveInTree)
        {
            return null;
        }
        return FindBelow<T>(this, includeInactive);
    }

    private static T? FindBelow<T>(SceneObject o, bool includeInactive) where T : class
    {
        if (!includeInactive && !o.activeSelf)
        {
            return null;
        }
        T? here = o.Get<T>();
        if (here is not null)
        {
            return here;
        }
        // By index: an enumerator through the read-only view would be boxed, once for every object of a scene searched.
        Transform t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            T? below = FindBelow<T>(t.Child(i).Owner, includeInactive);
            if (below is not null)
            {
                return below;
            }
        }
        return null;
    }

    /// <summary>Every T on this object and its descendants, depth first, appended to <paramref name="into"/>.</summary>
    public void FindAllInTree<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveInTree)
        {
            return;
        }
        CollectBelow(this, into, includeInactive);
    }

    public List<T> FindAllInTree<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAllInTree(list, includeInactive);
        return list;
    }

    private static void CollectBelow<T>(SceneObject o, List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !o.activeSelf)
        {
            return;
        }
        o.GetAll(into);
        Transform t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            CollectBelow(t.Child(i).Owner, into, includeInactive);
        }
    }

    /// <summary>The first T on this object or its ancestors.</summary>
    public T? FindInParents<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            T? c = t.Owner.Get<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Requests destruction at the end of the frame; the object stays fully present until then.</summary>
    public void Destroy() => DestroyAfter(0f);

    /// <summary>Requests destruction at the end of the first frame at least <paramref name="seconds"/> of scaled time from now.</summary>
    public void DestroyAfter(float seconds)
    {
        if (destroyed)
        {
            return;
        }
        if (scene is null)
        {
            // A template has no frame to wait for.
            DestroyNow();
            return;
        }
        scene.Runtime.Destroy(this, seconds);
    }

    /// <summary>Destroys the object and its descendants now: disable and destroyed steps run before this returns.</summary>
    public void DestroyNow()
    {
        if (destroyed)
        {
            return;
        }
        if (scene is null)
        {
            Kiln.Core.Runtime.CarryOutTemplateDestruction(this);
            return;
        }
        scene.Runtime.DestroyNow(this);
    }

    internal void MarkDestroyed()
    {
        if (Lifecycle is { } living)
        {
            foreach (Component c in components)
            {
                living.census.Remove(c);
            }
        }
        destroyed = true;
        runtime = scene?.Runtime ?? runtime;
        scene = null;
    }

    public override string ToString() => Name;
}
