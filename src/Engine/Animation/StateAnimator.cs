namespace Kiln;

/// <summary>
/// Runs an <see cref="AnimationGraph"/> on its object: keeps the graph's parameter values, moves through its states
/// as transitions fire, and poses the object and its children from the current state's clip (cross-fading during a
/// blend). It evaluates once per frame in its after-frame step, on scaled frame time, so it sees the parameters that
/// this frame's per-frame steps and routines set. While disabled it neither advances nor poses.
/// Once the pose cannot change by itself (no blend, no transition that waits on time, a clip that stands still or
/// has played out) it rests: it takes no after-frame steps until a parameter is set, a state is played or it is
/// bound again, or something else moves what it poses (it then puts its pose back, as it would have), and its clock
/// is brought up to date then.
/// Parameter names the graph does not declare, and calls of the wrong kind, are ignored and logged once per graph
/// and name.
/// </summary>
public sealed class StateAnimator : Component, ITransformWatcher
{
    /// <summary>The state machine to run; shared by all animators that play it.</summary>
    public AnimationGraph? graph;

    /// <summary>Multiplies the frame time for this animator.</summary>
    public float speed = 1f;

    private CompiledGraph? bound;
    private double[] values = Array.Empty<double>();
    private Transform?[] targets = Array.Empty<Transform?>();
    private PoseBuffer? pose;
    private PoseBuffer? incoming;
    private int current = -1;
    private double currentTime;
    private int next = -1;
    private double nextTime;
    private float blendElapsed;
    private float blendDuration;
    private bool holdTimeOnce;
    private bool reportedNoGraph;
    private bool fired;
    private bool resting;
    private double restedSince;
    // The local placement of each posed object when the animator went to rest, to tell a move of its own from a
    // move of a parent (which leaves the pose as it is).
    private (System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation, System.Numerics.Vector3 Scale)[] restedAt = [];

    /// <summary>The current state's name (the state being left, during a blend); empty without a graph.</summary>
    public string CurrentState => Bind() && current >= 0 ? bound!.States[current].Name : "";

    /// <summary>The state being blended into, or empty.</summary>
    public string NextState => Bind() && next >= 0 ? bound!.States[next].Name : "";

    /// <summary>Passes of the current state's clip made so far (1 = one whole pass).</summary>
    public float NormalisedTime => Bind() && current >= 0 ? bound!.States[current].Normalised(currentTime + RestedTime()) : 0f;

    public bool IsBlending => next >= 0;

    /// <summary>Out of the after-frame steps until something could change the pose.</summary>
    internal bool IsResting => resting;

    public bool HasParameter(string name) => Bind() && bound!.ParameterIndex(name) >= 0;

    public void SetFloat(string name, float value) => Set(name, ParameterKind.Float, value);

    public void SetInt(string name, int value) => Set(name, ParameterKind.Int, value);

    public void SetBool(string name, bool value) => Set(name, ParameterKind.Bool, value ? 1 : 0);

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or <see cref="ClearTrigger"/>.</summary>
    public void SetTrigger(string name) => Set(name, ParameterKind.Trigger, 1);

    public void ClearTrigger(string name) => Set(name, ParameterKind.Trigger, 0);

    public float GetFloat(string name) => (float)Get(name, ParameterKind.Float);

    public int GetInt(string name) => (int)Get(name, ParameterKind.Int);

    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool GetBool(string name) => Get(name, ParameterKind.Bool) != 0;

    public void Play(string state) => Play(state, 0, 0f);

    /// <summary>
    /// Jumps to <paramref name="state"/> at <paramref name="normalisedTime"/> (0 = its start, 0.5 half-way), ending
    /// any blend; the next evaluation shows exactly that time. There is one layer: 0 (or -1, meaning the same).
    /// </summary>
    public void Play(string state, int layer, float normalisedTime)
    {
        if (!Bind())
        {
            return;
        }
        if (layer is not (0 or -1))
        {
            ReportOnce($"layer:{layer}", $"{this}: there is only layer 0; Play on layer {layer} is ignored.");
            return;
        }
        int index = bound!.StateIndex(state);
        if (index < 0)
        {
            ReportOnce($"state:{state}", $"{this}: the graph {bound.Source} has no state '{state}'.");
            return;
        }
        current = index;
        currentTime = (double)(float.IsFinite(normalisedTime) ? normalisedTime : 0f) * bound.States[index].Length;
        WakeUp();
        current = index;
        currentTime = (double)(float.IsFinite(normalisedTime) ? normalisedTime : 0f) * bound.States[index].Length;
        next = -1;
        holdTimeOnce = true;
    }

    /// <summary>Looks the clip targets up again (after children were replaced by others of the same names).</summary>
    public void Rebind()
    {
        WakeUp();
        Array.Clear(targets);
    }

    protected override void OnEnable() => WakeUp();

    // While switched off the clock stands: what passed at rest before is counted now.
    protected override void OnDisable() => WakeUp();

    protected override void OnAfterFrame()
    {
        if (!Bind() || current < 0)
        {
            return;
        }
        fired = false;
        Advance(Time.FrameTime * speed);
        if (next < 0)
        {
            CheckTransitions();
        }
        Pose();
        if (!fired && IsStill())
        {
            GoToRest();
        }
    }

    void ITransformWatcher.TransformChanged(Transform transform)
    {
        if (resting && bound!.States[current].Clip is { } clip)
        {
            foreach (int path in clip.Paths)
            {
                if (ReferenceEquals(targets[path], transform) && restedAt[path] == (transform.LocalPosition, transform.LocalRotation, transform.LocalScale))
                {
                    // Only a parent moved: the pose stands. Reading the placement arms the watcher for the next change.
                    _ = transform.LocalToWorld;
                    return;
                }
            }
        }
        WakeUp();
    }

    private void GoToRest()
    {
        resting = true;
        restedSince = Time.SinceStart;
        if (bound!.States[current].Clip is { } clip)
        {
            foreach (int path in clip.Paths)
            {
                // Reading the placement arms the watcher: the next change to the posed object, whoever makes it, wakes us.
                Transform t = targets[path]!;
                t.AddWatcher(this);
                restedAt[path] = (t.LocalPosition, t.LocalRotation, t.LocalScale);
                _ = t.LocalToWorld;
            }
        }
        RestAfterFrame();
    }

    /// <summary>
    /// Whether later frames would pose exactly this again and no transition could fire until a parameter changes.
    /// </summary>
    private bool IsStill()
    {
        if (next >= 0 || holdTimeOnce)
        {
            return false;
        }
        CompiledState state = bound!.States[current];
        if (WaitsOnTime(bound.FromAnyState) || WaitsOnTime(state.Transitions))
        {
            return false;
        }
        if (state.Clip is not { } clip)
        {
            return true;
        }
        foreach (int path in clip.Paths)
        {
            if (targets[path] is null)
            {
                return false;
            }
        }
        if (clip.IsStill)
        {
            return true;
        }
        // A clip that does not loop shows its last (or, played backwards, its first) instant from then on.
        double rate = (double)state.Speed * speed;
        return !state.Loop && ((rate >= 0 && currentTime >= state.Length) || (rate <= 0 && currentTime <= 0));
    }

    private static bool WaitsOnTime(CompiledTransition[] transitions)
    {
        foreach (CompiledTransition t in transitions)
        {
            if (t.HasExitTime)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Scaled seconds of the current state that passed at rest and are not in its clock yet.</summary>
    private double RestedTime()
    {
        if (!resting)
        {
            return 0;
        }
        // Counted up to the last after-frame steps taken: a frame whose steps are still to come advances the clock itself.
        double passed = Runtime.AfterFrameStepsTime - restedSince;
        return passed > 0 ? passed * speed * bound!.States[current].Speed : 0;
    }

    private void WakeUp()
    {
        if (!resting)
        {
            return;
        }
        if (bound is not null && current >= 0)
        {
            currentTime += RestedTime();
        }
        resting = false;
        WakeAfterFrame();
    }

    private void Advance(float dt)
    {
        if (holdTimeOnce)
        {
            holdTimeOnce = false;
            return;
        }
        CompiledState[] states = bound!.States;
        currentTime += dt * states[current].Speed;
        if (next < 0)
        {
            return;
        }
        nextTime += dt * states[next].Speed;
        blendElapsed += dt;
        if (blendElapsed >= blendDuration)
        {
            current = next;
            currentTime = nextTime;
            next = -1;
        }
    }

    private void CheckTransitions()
    {
        CompiledState state = bound!.States[current];
        float normalised = state.Normalised(currentTime);
        foreach (CompiledTransition t in bound.FromAnyState)
        {
            if (t.Target != current && t.Passes(values, normalised))
            {
                Fire(t);
                return;
            }
        }
        foreach (CompiledTransition t in state.Transitions)
        {
            if (t.Passes(values, normalised))
            {
                Fire(t);
                return;
            }
        }
    }

    private void Fire(CompiledTransition t)
    {
        fired = true;
        foreach (int trigger in t.Triggers)
        {
            values[trigger] = 0;
        }
        double start = (double)t.TargetTime * bound!.States[t.Target].Length;
        if (t.BlendDuration <= 0f)
        {
            current = t.Target;
            currentTime = start;
            return;
        }
        next = t.Target;
        nextTime = start;
        blendElapsed = 0f;
        blendDuration = t.BlendDuration;
    }

    private void Pose()
    {
        CompiledState from = bound!.States[current];
        CompiledState? to = next >= 0 ? bound.States[next] : null;
        if (from.Clip is null && to?.Clip is null)
        {
            return;
        }
        ResolveTargets();
        pose!.Clear();
        Start(pose, from, to);
        if (from.Clip is not null)
        {
            pose.Apply(from.Clip, from.ClipTime(currentTime));
        }
        if (to is not null)
        {
            incoming!.Clear();
            Start(incoming, from, to);
            if (to.Clip is not null)
            {
                incoming.Apply(to.Clip, to.ClipTime(nextTime));
            }
            pose.BlendTowards(incoming, Math.Clamp(blendElapsed / blendDuration, 0f, 1f));
        }
        pose.WriteTo(targets);
    }

    private void Start(PoseBuffer buffer, CompiledState from, CompiledState? to)
    {
        if (from.Clip is not null)
        {
            buffer.Start(from.Clip, targets);
        }
        if (to?.Clip is not null)
        {
            buffer.Start(to.Clip, targets);
        }
    }

    // Missing or destroyed targets are looked up again each frame: a child may be added or replaced later.
    private void ResolveTargets()
    {
        string[] paths = bound!.Paths;
        for (int i = 0; i < paths.Length; i++)
        {
            Transform? t = targets[i];
            if (t is not null && t.Owner.IsAlive)
            {
                continue;
            }
            targets[i] = Find(Transform, paths[i]);
            if (targets[i] is null && bound.FirstPathReport(i))
            {
                Log.Error($"{this}: the graph {bound.Source} moves '{paths[i]}', which is not under this object.", this);
            }
        }
    }

    // Walks the path without splitting it, so that a retried lookup costs no allocation.
    private static Transform? Find(Transform from, string path)
    {
        Transform? at = from;
        ReadOnlySpan<char> rest = path;
        while (rest.Length > 0 && at is not null)
        {
            int slash = rest.IndexOf('/');
            ReadOnlySpan<char> part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[(slash + 1)..];
            Transform? found = null;
            for (int i = 0; i < at.ChildCount; i++)
            {
                Transform c = at.Child(i);
                if (c.Owner.IsAlive && part.SequenceEqual(c.Owner.Name))
                {
                    found = c;
                    break;
                }
            }
            at = found;
        }
        return at is not null && at.Owner.IsAlive ? at : null;
    }

    private void Set(string name, ParameterKind kind, double value)
    {
        int i = Lookup(name, kind);
        if (i >= 0)
        {
            if (values[i] != value)
            {
                WakeUp();
            }
            values[i] = value;
        }
    }

    private double Get(string name, ParameterKind kind)
    {
        int i = Lookup(name, kind);
        return i >= 0 ? values[i] : 0;
    }

    private int Lookup(string name, ParameterKind kind)
    {
        if (!Bind())
        {
            return -1;
        }
        int i = bound!.ParameterIndex(name);
        // The messages are built only when they are logged: game code may call this every frame.
        if (i < 0)
        {
            if (bound.FirstReport(name))
            {
                Log.Error($"{this}: the graph {bound.Source} has no parameter '{name}'.", this);
            }
            return -1;
        }
        ParameterKind actual = bound.Kinds[i];
        bool fits = actual == kind || (kind == ParameterKind.Bool && actual == ParameterKind.Trigger);
        if (!fits)
        {
            if (bound.FirstReport(name))
            {
                Log.Error($"{this}: the parameter '{name}' of the graph {bound.Source} is a {actual}, not a {kind}.", this);
            }
            return -1;
        }
        return i;
    }

    private void ReportOnce(string key, string message)
    {
        if (bound!.FirstReport(key))
        {
            Log.Error(message, this);
        }
    }

    // Takes up the graph on first use, and again when the field or the graph's contents were changed.
    private bool Bind()
    {
        if (graph is null)
        {
            bound = null;
            if (!reportedNoGraph)
            {
                reportedNoGraph = true;
                Log.Error($"{this} has no animation graph.", this);
            }
            return false;
        }
        CompiledGraph compiled = graph.CompiledFor(Log);
        if (bound == compiled)
        {
            return true;
        }
        bound = compiled;
        values = (double[])compiled.Defaults.Clone();
        targets = new Transform?[compiled.Paths.Length];
        restedAt = new (System.Numerics.Vector3, System.Numerics.Quaternion, System.Numerics.Vector3)[compiled.Paths.Length];
        pose = new PoseBuffer(compiled.Paths.Length);
        incoming = new PoseBuffer(compiled.Paths.Length);
        current = compiled.Entry;
        currentTime = 0;
        next = -1;
        holdTimeOnce = false;
        return true;
    }
}
