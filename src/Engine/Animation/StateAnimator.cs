namespace Kiln;

/// <summary>
/// Runs an <see cref="AnimationGraph"/> on its object: keeps the graph's parameter values, moves through its states
/// as transitions fire, and poses the object and its children from the current state's clip (cross-fading during a
/// blend). It evaluates once per frame in its after-frame step, on scaled frame time, so it sees the parameters that
/// this frame's per-frame steps and routines set. While disabled it neither advances nor poses.
/// Parameter names the graph does not declare, and calls of the wrong kind, are ignored and logged once per graph
/// and name.
/// </summary>
public sealed class StateAnimator : Component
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

    /// <summary>The current state's name (the state being left, during a blend); empty without a graph.</summary>
    public string CurrentState => Bind() && current >= 0 ? bound!.States[current].Name : "";

    /// <summary>The state being blended into, or empty.</summary>
    public string NextState => Bind() && next >= 0 ? bound!.States[next].Name : "";

    /// <summary>Passes of the current state's clip made so far (1 = one whole pass).</summary>
    public float NormalisedTime => Bind() && current >= 0 ? bound!.States[current].Normalised(currentTime) : 0f;

    public bool IsBlending => next >= 0;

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
        next = -1;
        holdTimeOnce = true;
    }

    /// <summary>Looks the clip targets up again (after children were replaced by others of the same names).</summary>
    public void Rebind() => Array.Clear(targets);

    protected override void OnAfterFrame()
    {
        if (!Bind() || current < 0)
        {
            return;
        }
        Advance(Time.FrameTime * speed);
        if (next < 0)
        {
            CheckTransitions();
        }
        Pose();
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
        pose = new PoseBuffer(compiled.Paths.Length);
        incoming = new PoseBuffer(compiled.Paths.Length);
        current = compiled.Entry;
        currentTime = 0;
        next = -1;
        holdTimeOnce = false;
        return true;
    }
}
