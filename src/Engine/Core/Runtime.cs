using System.Numerics;
using Kiln.Input;
using Kiln.Mathematics;
using Kiln.Services;

namespace Kiln.Core;

/// <summary>
/// The engine at run time: the active scene, the frame loop and the services components use
/// (time, input, log, stored settings, random numbers, resources, routines, systems such as physics).
/// One runtime runs on one thread. Components and objects reach it through their scene; nothing in the engine looks
/// it up from the thread (it only tells <see cref="ThreadRuntime"/> when it runs, for statics that cannot be handed it).
/// </summary>
public sealed class Runtime : IDisposable
{
    private readonly ComponentLifecycle lifecycle;
    private readonly DestructionQueue destructions;
    private readonly ScenePlacement placement;
    private readonly List<IRuntimeSystem> systems = new();
    private readonly FileLogSink? fileLog;
    private int pendingSceneIndex = -1;
    private double physicsBacklog;
    private bool quitting;

    // Passes over a scene being taken down before objects made in its last steps are given up on.
    private const int MAX_TEARDOWN_PASSES = 16;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Logger = new Logger();
        if (options.ConsoleLog)
        {
            Logger.AddSink(new ConsoleLogSink());
        }
        DataPath = options.DataFolder is null ? null : DataFolder.Prepare(options.DataFolder);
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
        lifecycle = new ComponentLifecycle(this);
        destructions = new DestructionQueue(this, lifecycle);
        placement = new ScenePlacement(this, lifecycle);
        Options = options;
        Scene = new Scene(this, "Untitled", -1);
        ThreadRuntime.Enter(this);
    }

    // Said before the settings are read, so that a run's lines in a shared log start with what wrote them.
    private void LogFirstLine(RuntimeOptions options)
    {
        if (options.FirstLogLine is { } line)
        {
            Logger.Info(line);
        }
    }

    /// <summary>What this runtime was set up with (the game's own switches, such as the development keys, among them).</summary>
    public RuntimeOptions Options { get; }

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

    /// <summary>The drawing surface in pixels; the host keeps it up to date.</summary>
    public Int2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Whether the window has the player's attention; the host keeps it up to date (a headless run always has).</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>Set by anything that wants the program to end after this frame.</summary>
    public bool QuitRequested { get; private set; }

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
                destructions.CarryOut(root);
            }
        }
        Routines.StopEverything();
        destructions.Clear();
        lifecycle.Clear();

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
        ThreadRuntime.Enter(this);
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

    private void RunFirstFrameSteps() => lifecycle.RunFirstFrameSteps();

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
            lifecycle.Run(lifecycle.Physics);
            foreach (IRuntimeSystem s in systems)
            {
                s.PhysicsStep(step);
            }
        }
        Time.InPhysicsStep = false;
        Time.FrameTime = frameTime;
    }

    private void SampleInput() => Input.Sample(Time.FrameCount);

    private void RunFrameSteps() => lifecycle.Run(lifecycle.Frame);

    private void ResumeRoutines() => Routines.ResumeDue();

    /// <summary>Scaled seconds since the start as the last after-frame steps were taken: how far a resting step's clock runs.</summary>
    internal double AfterFrameStepsTime { get; private set; }

    private void RunAfterFrameSteps()
    {
        lifecycle.Run(lifecycle.AfterFrame);
        AfterFrameStepsTime = Time.SinceStart;
        foreach (IRuntimeSystem s in systems)
        {
            s.AfterFrame();
        }
    }

    private void RunDebugDrawSteps()
    {
        if (Debug.Recording)
        {
            lifecycle.Run(lifecycle.DebugDraw);
        }
    }

    private void EndFrame()
    {
        foreach (IRuntimeSystem s in systems)
        {
            s.BeforeEndOfFrame();
        }
        destructions.CarryOutDue();
        foreach (IRuntimeSystem s in systems)
        {
            s.EndOfFrame();
        }
        Debug.EndFrame();
        foreach (IRuntimeSystem s in systems)
        {
            s.FrameDone();
        }
    }

    /// <summary>Tells every live component that the program ends. Called once by the host.</summary>
    public void Quit()
    {
        if (quitting)
        {
            return;
        }
        quitting = true;
        ThreadRuntime.Enter(this);
        foreach (SceneObject o in Scene.AllObjects().ToList())
        {
            foreach (Component c in o.Components.ToList())
            {
                if (c.created && !c.destroyed)
                {
                    lifecycle.Call(c, static x => x.RunQuit());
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
        ThreadRuntime.Leave(this);
    }

    // ---- lifecycle -----------------------------------------------------------------------------

    // Each way in that runs steps, perhaps outside a frame, tells the thread lookup first.
    internal void ComponentAdded(Component c) => Entered().lifecycle.ComponentAdded(c);

    internal void EnabledChanged(Component c) => Entered().lifecycle.EnabledChanged(c);

    internal void RestingChanged(Component c, bool afterFrame) => Entered().lifecycle.RestingChanged(c, afterFrame);

    internal void ActiveInTreeChanged(SceneObject o, bool nowActive) => Entered().lifecycle.ActiveInTreeChanged(o, nowActive);

    private Runtime Entered()
    {
        ThreadRuntime.Enter(this);
        return this;
    }

    // ---- copies and placement ------------------------------------------------------------------

    /// <summary>
    /// Copies <paramref name="template"/> (a template or a live object) into the active scene at a world position and
    /// rotation, under <paramref name="parent"/> if given. The copy's creation and enable steps run before this returns.
    /// </summary>
    public SceneObject Copy(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Entered().placement.Copy(template, parent, (position, rotation));

    /// <summary>Copies <paramref name="template"/> keeping its local placement, under <paramref name="parent"/> or at the root.</summary>
    public SceneObject Copy(SceneObject template, Transform? parent = null) => Entered().placement.Copy(template, parent, worldPlacement: null);

    /// <summary>
    /// Puts an object that belongs to no scene (a loader's fresh tree) into the active scene and brings it to life:
    /// creation and enable steps run, object by object, parents first.
    /// </summary>
    public void Place(SceneObject root, Transform? parent = null) => Entered().placement.Place(root, parent, worldPlacement: null);

    // ---- destruction ---------------------------------------------------------------------------

    internal void Destroy(SceneObject o, float seconds) => destructions.Add(o, seconds);

    /// <summary>
    /// Makes room at once for <paramref name="count"/> more destroy requests, for a caller about to ask for a great many:
    /// the requests do not grow their storage step by step. Changes nothing else.
    /// </summary>
    public void MakeRoomForDestroys(int count) => destructions.MakeRoom(count);

    internal void Destroy(Component c) => destructions.Add(c);

    internal void DestroyNow(SceneObject o) => Entered().destructions.CarryOut(o);

    /// <summary>The list the destruction pass at <paramref name="level"/> keeps an object's components in, should a step change them.</summary>
    internal List<Component> ToldKeep(int level) => destructions.Kept(level);

    internal void DestroyNow(Component c) => Entered().destructions.CarryOut(c);

    /// <summary>Destroys a template tree: there are no steps to run.</summary>
    internal static void CarryOutTemplateDestruction(SceneObject o) => DestructionQueue.CarryOutTemplate(o);
}
