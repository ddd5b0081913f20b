using System.Numerics;

namespace Kiln;

/// <summary>
/// The engine at run time: the active scene, the frame loop and the services components use
/// (time, input, log, stored settings, random numbers, resources, routines, systems such as physics).
/// One runtime runs on one thread; <see cref="Current"/> is the runtime of the calling thread.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic]
    private static Runtime? current;

    private readonly StepList frameSteps = new();
    private readonly StepList afterFrameSteps = new();
    private readonly StepList physicsSteps = new();
    private readonly StepList debugDrawSteps = new();
    private readonly List<Component> firstFrameQueue = new();
    private readonly List<DestroyRequest> destroyQueue = new();
    private readonly List<IRuntimeSystem> systems = new();
    private readonly List<Transform> parentsToTidy = new();
    private readonly List<Scene> scenesToTidy = new();
    private bool batchingDetach;
    internal readonly List<Camera> cameras = new();
    private readonly Action<Component, int> reslotFrame = (c, i) => c.frameSlot = i;
    private readonly Action<Component, int> reslotAfter = (c, i) => c.afterFrameSlot = i;
    private readonly Action<Component, int> reslotPhysics = (c, i) => c.physicsSlot = i;
    private readonly Action<Component, int> reslotDebugDraw = (c, i) => c.debugDrawSlot = i;
    private readonly FileLogSink? fileLog;
    private int pendingSceneIndex = -1;
    private double physicsBacklog;
    private bool quitting;

    // Passes over a scene being taken down before objects made in its last steps are given up on.
    private const int MAX_TEARDOWN_PASSES = 16;

    private readonly record struct DestroyRequest(SceneObject? Target, Component? Part, double Due);

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Logger = new Logger();
        if (options.ConsoleLog)
        {
            Logger.AddSink(new ConsoleLogSink());
        }
        DataPath = options.DataFolder is null ? null : Kiln.DataFolder.Resolve(options.DataFolder);
        if (DataPath is not null)
        {
            fileLog = new FileLogSink(Path.Combine(DataPath, "log.txt"));
            Logger.AddSink(fileLog);
            LogFirstLine(options);
            Settings = new StoredSettings(Path.Combine(DataPath, "settings.json"), Logger);
        }
        else
        {
            LogFirstLine(options);
            Settings = new StoredSettings();
        }
        Analytics = new Analytics(DataPath is null ? null : Path.Combine(DataPath, Analytics.FILE_NAME), Logger);
        Input = options.Input ?? new ScriptedInput();
        Random = options.Seed is int seed ? new SharedRandom(seed) : new SharedRandom();
        Resources = new ResourceStore(ResourceStore.LocateAssets(options.AssetsFolder));
        CatchErrors = options.CatchErrors;
        IsPlaying = options.Playing;
        Time = new Clock();
        Debug = new DebugDrawing(Time);
        Routines = new RoutineRunner(this);
        Scene = new Scene(this, "Untitled", -1);
        current = this;
    }

    // Said before the settings are read, so that a run's lines in a shared log start with what wrote them.
    private void LogFirstLine(RuntimeOptions options)
    {
        if (options.FirstLogLine is { } line)
        {
            Logger.Info(line);
        }
    }

    /// <summary>The runtime of the calling thread.</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("No runtime runs on this thread.");

    public static Runtime? CurrentOrNull => current;

    public Clock Time { get; }

    public IInputSource Input { get; set; }

    public Logger Logger { get; }

    public StoredSettings Settings { get; }

    public SharedRandom Random { get; }

    public ResourceStore Resources { get; }

    public RoutineRunner Routines { get; }

    public DebugDrawing Debug { get; }

    public SceneCatalog Scenes { get; } = new();

    public Adverts Adverts { get; } = new();

    public Analytics Analytics { get; }

    /// <summary>The folder the game writes to; null when the runtime keeps everything in memory.</summary>
    public string? DataPath { get; }

    public bool CatchErrors { get; }

    /// <summary>False in authoring tools that load scenes without playing them.</summary>
    public bool IsPlaying { get; }

    /// <summary>The active scene.</summary>
    public Scene Scene { get; private set; }

    /// <summary>The enabled cameras, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>The drawing surface in pixels; the host keeps it up to date.</summary>
    public Int2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Set by anything that wants the program to end after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Makes this the runtime of the calling thread (a test that runs two in turn).</summary>
    public void MakeCurrent() => current = this;

    public void RequestQuit() => QuitRequested = true;

    // ---- systems -------------------------------------------------------------------------------

    public void AddSystem(IRuntimeSystem system) => systems.Add(system);

    public T? GetSystem<T>() where T : class, IRuntimeSystem
    {
        foreach (IRuntimeSystem s in systems)
        {
            if (s is T t)
            {
                return t;
            }
        }
        return null;
    }

    // ---- scenes --------------------------------------------------------------------------------

    /// <summary>Asks for the scene at <paramref name="buildIndex"/>; it replaces the active scene at the start of the next frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Scenes.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"There is no scene with build index {buildIndex}; the list holds {Scenes.Count}.");
        }
        pendingSceneIndex = buildIndex;
    }

    public void LoadScene(string name)
    {
        int index = Scenes.IndexOf(name);
        if (index < 0)
        {
            throw new ArgumentException($"There is no scene named '{name}'. Known scenes: {string.Join(", ", Scenes.Names)}.", nameof(name));
        }
        LoadScene(index);
    }

    private void ReplaceScene(int index)
    {
        Scene old = Scene;
        // What the old scene's disable and destroyed steps make while it goes still belongs to it and goes with it.
        for (int pass = 0; ; pass++)
        {
            List<SceneObject> left = old.Roots.Where(static r => !r.destroyed).ToList();
            if (left.Count == 0)
            {
                break;
            }
            if (pass == MAX_TEARDOWN_PASSES)
            {
                Logger.Error($"Objects kept being made while the scene {old.Name} was taken down; {left.Count} of them are left behind.");
                break;
            }
            foreach (SceneObject root in left)
            {
                CarryOut(root);
            }
        }
        Routines.StopEverything();
        destroyQueue.Clear();
        firstFrameQueue.Clear();
        frameSteps.Clear();
        afterFrameSteps.Clear();
        physicsSteps.Clear();
        debugDrawSteps.Clear();

        Scene = new Scene(this, Scenes.NameOf(index), index);
        foreach (IRuntimeSystem s in systems)
        {
            s.SceneChanged(Scene);
        }
        Scenes.BuilderOf(index)(Scene);
    }

    // ---- the frame -----------------------------------------------------------------------------

    /// <summary>
    /// Runs one frame of <paramref name="frameTime"/> real seconds, in the engine's fixed order.
    /// <paramref name="draw"/> is the host's drawing, between the after-frame steps and the end-of-frame destructions.
    /// </summary>
    public void RunFrame(float frameTime, Action? draw = null)
    {
        current = this;
        AdvanceClock(frameTime);
        LoadRequestedScene();
        RunFirstFrameSteps();
        RunPhysicsSteps();
        SampleInput();
        RunFrameSteps();
        ResumeRoutines();
        RunAfterFrameSteps();
        RunDebugDrawSteps();
        draw?.Invoke();
        EndFrame();
    }

    private void AdvanceClock(float frameTime)
    {
        float unscaled = Math.Clamp(frameTime, 0f, Time.MaxFrameStep);
        Time.FrameCount++;
        Time.UnscaledFrameTime = unscaled;
        Time.FrameTime = unscaled * Time.Scale;
        Time.UnscaledSinceStart += unscaled;
        Time.SinceStart += Time.FrameTime;
    }

    private void LoadRequestedScene()
    {
        if (pendingSceneIndex < 0)
        {
            return;
        }
        int index = pendingSceneIndex;
        pendingSceneIndex = -1;
        ReplaceScene(index);
    }

    private void RunFirstFrameSteps()
    {
        // Components created by a first-frame step get theirs in the same pass.
        for (int i = 0; i < firstFrameQueue.Count; i++)
        {
            Component c = firstFrameQueue[i];
            c.queuedForFirstFrame = false;
            if (c.started || !c.enableCalled || !c.IsOn)
            {
                continue;
            }
            c.started = true;
            Call(c, static x => x.RunFirstFrame());
            if (c.enableCalled && c.IsOn)
            {
                JoinSteps(c);
            }
        }
        firstFrameQueue.Clear();
    }

    private void RunPhysicsSteps()
    {
        physicsBacklog += Time.FrameTime;
        float step = Time.FixedStep;
        float frameTime = Time.FrameTime;
        Time.InPhysicsStep = true;
        Time.FrameTime = step;
        // A hair of slack so that 0.02 s built from float frame times does not miss a step by rounding.
        while (physicsBacklog >= step - 1e-7)
        {
            physicsBacklog -= step;
            for (int i = 0; i < physicsSteps.Count; i++)
            {
                Component? c = physicsSteps[i];
                if (c is not null)
                {
                    Call(c, static x => x.RunPhysicsStep());
                }
            }
            physicsSteps.Compact(reslotPhysics);
            foreach (IRuntimeSystem s in systems)
            {
                s.PhysicsStep(step);
            }
        }
        Time.InPhysicsStep = false;
        Time.FrameTime = frameTime;
    }

    private void SampleInput() => Input.Sample(Time.FrameCount);

    private void RunFrameSteps()
    {
        long frame = Time.FrameCount;
        for (int i = 0; i < frameSteps.Count; i++)
        {
            Component? c = frameSteps[i];
            if (c is not null && c.framesStepped != frame)
            {
                c.framesStepped = frame;
                Call(c, static x => x.RunFrame());
            }
        }
        frameSteps.Compact(reslotFrame);
    }

    private void ResumeRoutines() => Routines.ResumeDue();

    private void RunAfterFrameSteps()
    {
        long frame = Time.FrameCount;
        for (int i = 0; i < afterFrameSteps.Count; i++)
        {
            Component? c = afterFrameSteps[i];
            if (c is not null && c.afterFramesStepped != frame)
            {
                c.afterFramesStepped = frame;
                Call(c, static x => x.RunAfterFrame());
            }
        }
        afterFrameSteps.Compact(reslotAfter);
        foreach (IRuntimeSystem s in systems)
        {
            s.AfterFrame();
        }
    }

    private void RunDebugDrawSteps()
    {
        if (!Debug.Recording)
        {
            return;
        }
        for (int i = 0; i < debugDrawSteps.Count; i++)
        {
            Component? c = debugDrawSteps[i];
            if (c is not null)
            {
                Call(c, static x => x.RunDebugDraw());
            }
        }
        debugDrawSteps.Compact(reslotDebugDraw);
    }

    private void EndFrame()
    {
        CarryOutDueDestructions();
        foreach (IRuntimeSystem s in systems)
        {
            s.EndOfFrame();
        }
        Debug.EndFrame();
    }

    /// <summary>Tells every live component that the program ends. Called once by the host.</summary>
    public void Quit()
    {
        if (quitting)
        {
            return;
        }
        quitting = true;
        foreach (SceneObject o in Scene.AllObjects().ToList())
        {
            foreach (Component c in o.Components.ToList())
            {
                if (c.created && !c.destroyed)
                {
                    Call(c, static x => x.RunQuit());
                }
            }
        }
    }

    public void Dispose()
    {
        fileLog?.Dispose();
        // Systems may hold native memory (the physics world does).
        foreach (IRuntimeSystem s in systems)
        {
            (s as IDisposable)?.Dispose();
        }
        if (current == this)
        {
            current = null;
        }
    }

    // ---- lifecycle -----------------------------------------------------------------------------

    private void Call(Component c, Action<Component> step)
    {
        if (!CatchErrors)
        {
            step(c);
            return;
        }
        try
        {
            step(c);
        }
        catch (Exception e)
        {
            Logger.Error($"{c} failed: {e}", c);
        }
    }

    /// <summary>Runs creation and enable steps of a live object's components, in order.</summary>
    private void BringToLife(SceneObject o)
    {
        List<Component> list = (List<Component>)o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (!o.IsActiveInTree || o.destroyed)
            {
                return;
            }
            Component c = list[i];
            if (c.destroyed)
            {
                continue;
            }
            if (!c.created)
            {
                c.created = true;
                Call(c, static x => x.RunCreate());
            }
            if (c.Enabled && !c.enableCalled && c.IsOn)
            {
                CallEnable(c);
            }
        }
    }

    private void CallEnable(Component c)
    {
        c.enableCalled = true;
        Call(c, static x => x.RunEnable());
        if (!c.enableCalled)
        {
            return;
        }
        if (c.started)
        {
            JoinSteps(c);
        }
        else if (!c.queuedForFirstFrame)
        {
            c.queuedForFirstFrame = true;
            firstFrameQueue.Add(c);
        }
    }

    private void CallDisable(Component c)
    {
        c.enableCalled = false;
        LeaveSteps(c);
        Call(c, static x => x.RunDisable());
    }

    private void JoinSteps(Component c)
    {
        StepKinds kinds = StepKinds.Of(c.GetType());
        if (kinds.Frame)
        {
            frameSteps.Add(c, ref c.frameSlot);
        }
        if (kinds.AfterFrame)
        {
            afterFrameSteps.Add(c, ref c.afterFrameSlot);
        }
        if (kinds.Physics)
        {
            physicsSteps.Add(c, ref c.physicsSlot);
        }
        if (kinds.DebugDraw)
        {
            debugDrawSteps.Add(c, ref c.debugDrawSlot);
        }
    }

    private void LeaveSteps(Component c)
    {
        frameSteps.Remove(ref c.frameSlot);
        afterFrameSteps.Remove(ref c.afterFrameSlot);
        physicsSteps.Remove(ref c.physicsSlot);
        debugDrawSteps.Remove(ref c.debugDrawSlot);
    }

    internal void ComponentAdded(Component c)
    {
        if (c.Owner.IsActiveInTree)
        {
            if (!c.created)
            {
                c.created = true;
                Call(c, static x => x.RunCreate());
            }
            if (c.Enabled && !c.enableCalled && c.IsOn)
            {
                CallEnable(c);
            }
        }
    }

    internal void EnabledChanged(Component c)
    {
        if (!c.created || c.destroyed)
        {
            return;
        }
        if (c.Enabled && !c.enableCalled && c.IsOn)
        {
            CallEnable(c);
        }
        else if (!c.Enabled && c.enableCalled)
        {
            CallDisable(c);
        }
    }

    internal void ActiveInTreeChanged(SceneObject o, bool nowActive)
    {
        if (nowActive)
        {
            WalkActive(o, BringToLife);
        }
        else
        {
            WalkDeactivated(o);
            Routines.StopOwnedBy(o);
        }
    }

    private static void WalkActive(SceneObject o, Action<SceneObject> visit)
    {
        if (!o.IsActive || o.destroyed)
        {
            return;
        }
        visit(o);
        List<Transform> children = o.Transform.Children.ToList();
        foreach (Transform child in children)
        {
            WalkActive(child.Owner, visit);
        }
    }

    private void WalkDeactivated(SceneObject o)
    {
        foreach (Component c in o.Components.ToList())
        {
            if (c.enableCalled)
            {
                CallDisable(c);
            }
        }
        foreach (Transform child in o.Transform.Children.ToList())
        {
            if (child.Owner.IsActive)
            {
                WalkDeactivated(child.Owner);
            }
        }
    }

    // ---- copies and placement ------------------------------------------------------------------

    /// <summary>
    /// Copies <paramref name="template"/> (a template or a live object) into the active scene at a world position and
    /// rotation, under <paramref name="parent"/> if given. The copy's creation and enable steps run before this returns.
    /// </summary>
    public SceneObject Copy(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        SceneObject copy = Copier.CopyDetached(template);
        Place(copy, parent, worldPlacement: (position, rotation));
        return copy;
    }

    /// <summary>Copies <paramref name="template"/> keeping its local placement, under <paramref name="parent"/> or at the root.</summary>
    public SceneObject Copy(SceneObject template, Transform? parent = null)
    {
        SceneObject copy = Copier.CopyDetached(template);
        Place(copy, parent, worldPlacement: null);
        return copy;
    }

    /// <summary>
    /// Puts an object that belongs to no scene (a loader's fresh tree) into the active scene and brings it to life:
    /// creation and enable steps run, object by object, parents first.
    /// </summary>
    public void Place(SceneObject root, Transform? parent = null) => Place(root, parent, worldPlacement: null);

    private void Place(SceneObject root, Transform? parent, (Vector3 Position, Quaternion Rotation)? worldPlacement)
    {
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
        Scene target = parent?.Owner.scene ?? Scene;
        if (parent is not null)
        {
            parent.AttachChildUnchecked(root.Transform);
        }
        else
        {
            target.AddRoot(root);
        }
        if (worldPlacement is { } p)
        {
            root.Transform.SetPositionAndRotation(p.Position, p.Rotation);
        }
        MarkBorn(root, target);
        WalkActive(root, BringToLife);
    }

    private static void MarkBorn(SceneObject o, Scene scene)
    {
        o.scene = scene;
        o.born = true;
        foreach (Transform child in o.Transform.Children)
        {
            MarkBorn(child.Owner, scene);
        }
    }

    // ---- destruction ---------------------------------------------------------------------------

    internal void Destroy(SceneObject o, float seconds)
    {
        if (o.destroyed)
        {
            return;
        }
        if (seconds <= 0f)
        {
            o.destroyRequested = true;
        }
        destroyQueue.Add(new DestroyRequest(o, null, seconds <= 0f ? double.NegativeInfinity : Time.SinceStart + seconds));
    }

    internal void Destroy(Component c)
    {
        if (!c.destroyed)
        {
            destroyQueue.Add(new DestroyRequest(null, c, double.NegativeInfinity));
        }
    }

    internal void DestroyNow(SceneObject o) => CarryOut(o);

    internal void DestroyNow(Component c) => CarryOut(c);

    private void CarryOutDueDestructions()
    {
        if (destroyQueue.Count == 0)
        {
            return;
        }
        double now = Time.SinceStart;
        int kept = 0;
        batchingDetach = true;
        // Destructions asked for by destroyed steps are carried out in the same pass, after the earlier ones.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            DestroyRequest r = destroyQueue[i];
            if (r.Due > now + 1e-9)
            {
                destroyQueue[kept++] = r;
                continue;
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
        destroyQueue.RemoveRange(kept, destroyQueue.Count - kept);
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

    private void CarryOut(SceneObject o)
    {
        if (o.destroyed)
        {
            return;
        }
        var tree = new List<SceneObject>();
        Collect(o, tree);
        foreach (SceneObject x in tree)
        {
            foreach (Component c in x.Components.ToList())
            {
                if (c.enableCalled)
                {
                    CallDisable(c);
                }
            }
        }
        Routines.StopOwnedBy(o);
        foreach (SceneObject x in tree)
        {
            foreach (Component c in x.Components.ToList())
            {
                if (!c.destroyed)
                {
                    LeaveSteps(c);
                    if (c.created)
                    {
                        Call(c, static y => y.RunDestroyed());
                    }
                    c.destroyed = true;
                }
            }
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

    private void DetachInBatch(SceneObject o)
    {
        Transform? parent = o.Transform.DetachLater();
        if (parent is not null)
        {
            if (!parentsToTidy.Contains(parent))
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
        foreach (Transform child in o.Transform.Children)
        {
            Collect(child.Owner, into);
        }
    }

    private void CarryOut(Component c)
    {
        if (c.destroyed)
        {
            return;
        }
        if (c.enableCalled)
        {
            CallDisable(c);
        }
        Routines.StopAll(c);
        LeaveSteps(c);
        if (c.created)
        {
            Call(c, static x => x.RunDestroyed());
        }
        c.destroyed = true;
        c.Owner.RemoveComponent(c);
    }

    /// <summary>Destroys a template tree: there are no steps to run.</summary>
    internal static void CarryOutTemplateDestruction(SceneObject o)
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
}
