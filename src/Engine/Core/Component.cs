using System.Numerics;
using Kiln.Input;
using Kiln.Services;

namespace Kiln.Core;

/// <summary>
/// A piece of behaviour or data on a scene object. The engine calls the lifecycle steps below on the main thread,
/// in this order over a component's life:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when the object first comes into being active (scene load, copy, or when
/// added to an active object);</item>
/// <item><see cref="OnEnable"/> right after creation when the component is enabled, and again on every re-enable;</item>
/// <item><see cref="OnFirstFrame"/> once, before the component's first <see cref="OnFrame"/>;</item>
/// <item>per frame: <see cref="OnPhysicsStep"/> for each fixed step, <see cref="OnFrame"/>, then
/// <see cref="OnAfterFrame"/>;</item>
/// <item><see cref="OnDisable"/> when disabled, deactivated or destroyed; <see cref="OnDestroyed"/> once at the end.</item>
/// </list>
/// </summary>
public abstract class Component : ILiving
{
    private bool enabled = true;
    private SceneObject? owner;

    internal bool created;
    internal bool enableCalled;
    internal bool started;
    internal bool destroyed;
    internal bool queuedForFirstFrame;

    // Resting: out of the per-frame and after-frame lists while there is nothing to do, though enabled and on.
    internal bool restingFrame;
    internal bool restingAfterFrame;
    internal int frameSlot = -1;
    internal int afterFrameSlot = -1;
    internal int physicsSlot = -1;
    internal int debugDrawSlot = -1;

    // The frame whose per-frame and after-frame steps this component last took: switched off and on again within a
    // frame, it joins the end of the step lists and must not step twice in that frame.
    internal long framesStepped = -1;
    internal long afterFramesStepped = -1;

    private int kind = -1;

    /// <summary>The component's type as an index into a scene's <see cref="ComponentCensus"/>.</summary>
    internal int Kind => kind >= 0 ? kind : kind = ComponentCensus.KindOf(GetType());

    /// <summary>The scene object this component lives on.</summary>
    public SceneObject Owner => owner ?? throw new InvalidOperationException($"{GetType().Name} is not on a scene object.");

    public Transform Transform => Owner.Transform;

    public bool IsAlive => !destroyed && owner is not null && owner.IsAlive;

    /// <summary>Enabled, on an object that is active in its hierarchy, and not destroyed.</summary>
    public bool IsOn => enabled && IsAlive && Owner.IsActiveInTree;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            Owner.Lifecycle?.Runtime.EnabledChanged(this);
        }
    }

    public string Name
    {
        get => Owner.Name;
        set => Owner.Name = value;
    }

    public string Tag
    {
        get => Owner.Tag;
        set => Owner.Tag = value;
    }

    /// <summary>The runtime this component's scene runs in (the one it last lived in, once destroyed).</summary>
    public Runtime Runtime => Owner.Runtime ?? throw OnTemplate();

    /// <summary>The log of this component's runtime.</summary>
    public Logger Log => Runtime.Logger;

    public Clock Time => Runtime.Time;

    public IInputSource Input => Runtime.Input;

    // Kept out of the property so that the property stays small enough to be inlined in every step that reads the time.
    private InvalidOperationException OnTemplate() => new($"{this} is on a template, which belongs to no runtime.");

    internal void AttachTo(SceneObject o) => owner = o;

    /// <summary>Whether the component is one of <paramref name="o"/>'s (it never changes objects).</summary>
    internal bool BelongsTo(SceneObject o) => ReferenceEquals(owner, o);

    /// <summary>Told when the object has moved to another physics layer.</summary>
    internal virtual void LayerChanged()
    {
    }

    /// <summary>Whether the component rests out of its per-frame steps (see <see cref="RestFrame"/>).</summary>
    public bool IsRestingFrame => restingFrame;

    /// <summary>
    /// Takes this component out of the per-frame steps (<see cref="OnFrame"/>) until <see cref="WakeFrame"/>, while
    /// it has nothing to do: a board of resting pieces then costs nothing per frame. Enabling, disabling and
    /// destruction work as before; a resting component that is switched off and on again still rests.
    /// </summary>
    protected void RestFrame() => SetResting(ref restingFrame, true, afterFrame: false);

    /// <summary>Puts a resting component back into the per-frame steps; it steps in this frame if it has not yet.</summary>
    protected void WakeFrame() => SetResting(ref restingFrame, false, afterFrame: false);

    /// <summary>Like <see cref="RestFrame"/>, for the after-frame steps (<see cref="OnAfterFrame"/>).</summary>
    protected void RestAfterFrame() => SetResting(ref restingAfterFrame, true, afterFrame: true);

    /// <summary>Like <see cref="WakeFrame"/>, for the after-frame steps.</summary>
    protected void WakeAfterFrame() => SetResting(ref restingAfterFrame, false, afterFrame: true);

    private void SetResting(ref bool flag, bool value, bool afterFrame)
    {
        if (flag == value)
        {
            return;
        }
        flag = value;
        owner?.Lifecycle?.Runtime.RestingChanged(this, afterFrame);
    }

    internal void SetEnabledSilently(bool value) => enabled = value;

    public T? Get<T>() where T : class => Owner.Get<T>();

    public T? FindInTree<T>(bool includeInactive = false) where T : class => Owner.FindInTree<T>(includeInactive);

    /// <summary>Starts a routine; its first step runs before this call returns.</summary>
    public Routine StartRoutine(IEnumerator<Wait> steps) => Runtime.Routines.Start(this, steps);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>Requests this component's removal at the end of the frame.</summary>
    public void Destroy() => Runtime.Destroy(this);

    /// <summary>Removes this component now.</summary>
    public void DestroyNow() => Runtime.DestroyNow(this);

    /// <summary>Copies a template (or a live object) into the active scene; see <see cref="Runtime.Copy(SceneObject, Vector3, Quaternion, Transform?)"/>.</summary>
    public SceneObject Copy(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Runtime.Copy(template, position, rotation, parent);

    public SceneObject Copy(SceneObject template, Transform? parent = null) => Runtime.Copy(template, parent);

    internal void RunCreate() => OnCreate();

    internal void RunEnable() => OnEnable();

    internal void RunFirstFrame() => OnFirstFrame();

    internal void RunFrame() => OnFrame();

    internal void RunAfterFrame() => OnAfterFrame();

    internal void RunPhysicsStep() => OnPhysicsStep();

    internal void RunDisable() => OnDisable();

    internal void RunDestroyed() => OnDestroyed();

    internal void RunQuit() => OnQuit();

    internal void RunEditorChange() => OnEditorChange();

    internal void RunDebugDraw() => OnDebugDraw();

    /// <summary>Runs once, when the component's object first comes into being active. Fields set in files are in place.</summary>
    protected virtual void OnCreate()
    {
    }

    /// <summary>Runs after creation and on each re-enable, when the component is enabled on an active object.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Runs once before the first per-frame step, after every component of the scene has been created and enabled.</summary>
    protected virtual void OnFirstFrame()
    {
    }

    /// <summary>Runs once per frame after the physics steps and input sampling.</summary>
    protected virtual void OnFrame()
    {
    }

    /// <summary>Runs once per frame after every per-frame step and the resumed routines.</summary>
    protected virtual void OnAfterFrame()
    {
    }

    /// <summary>Runs before each fixed physics step; <see cref="Clock.FrameTime"/> reads the fixed step inside it.</summary>
    protected virtual void OnPhysicsStep()
    {
    }

    /// <summary>Runs when the component is disabled, its object deactivated, or before it is destroyed.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>Runs once when the engine carries out the destruction; the component is still reachable.</summary>
    protected virtual void OnDestroyed()
    {
    }

    /// <summary>Runs on every live component when the program ends.</summary>
    protected virtual void OnQuit()
    {
    }

    /// <summary>Runs when an authoring tool changes the component's values outside play.</summary>
    protected virtual void OnEditorChange()
    {
    }

    /// <summary>
    /// Runs after the after-frame steps while debug shapes are being recorded (the host's debug overlay shows);
    /// record shapes into the runtime's <see cref="Kiln.Core.Runtime.Debug"/>.
    /// </summary>
    protected virtual void OnDebugDraw()
    {
    }

    /// <summary>"Object name (Full.Class.Name)": stable between runs, used in stored-settings keys.</summary>
    public override string ToString() => $"{owner?.Name ?? "<none>"} ({GetType().FullName})";
}
