/*
 * Turns an AnimationGraph's lists into index-based arrays, so that animators work with integers
 * where the source graph has names. Build is the only way in: it reads parameters, then clips,
 * then states with their transitions, each step relying on the name tables the earlier ones
 * filled. Faulty entries are logged and then skipped or replaced by a fallback, so a graph with
 * mistakes still compiles. The source graph keeps the result until its Refresh drops it; the next
 * build then starts with empty report records and can log the same faults again.
 */
using Kiln.Services;

namespace Kiln.Animation;

/// <summary>
/// What animators need from an <see cref="AnimationGraph"/>, worked out once and shared: names turned into indices,
/// clips turned into arrays. Faults in the graph (unknown names, duplicates) are logged here, once per graph.
/// </summary>
internal sealed class CompiledGraph
{
    /// <summary>
    /// Position of each name in Kinds and Defaults; a compiled condition carries this number to
    /// pick its value from an animator's array.
    /// </summary>
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);
    /// <summary>
    /// One set serves every kind of problem, so two different problems must come with different
    /// keys or the second stays silent.
    /// </summary>
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    /// <summary>
    /// Parallel to Paths; Build sizes it once the clips have been read and the number of paths is
    /// known.
    /// </summary>
    private bool[] pathReported = Array.Empty<bool>();

    private readonly Logger log;

    private CompiledGraph(AnimationGraph source, Logger log)
    {
        Source = source;
        this.log = log;
    }

    public AnimationGraph Source { get; }

    public ParameterKind[] Kinds { get; private set; } = Array.Empty<ParameterKind>();

    public double[] Defaults { get; private set; } = Array.Empty<double>();

    public CompiledState[] States { get; private set; } = Array.Empty<CompiledState>();

    public CompiledTransition[] FromAnyState { get; private set; } = Array.Empty<CompiledTransition>();

    /// <summary>
    /// Index into States, or -1 when the graph has no states, so check it before indexing.
    /// </summary>
    public int Entry { get; private set; } = -1;

    /// <summary>The distinct child paths that any clip of the graph moves.</summary>
    public string[] Paths { get; private set; } = Array.Empty<string>();

    /// <summary>
    /// Gives -1 for an unknown name. The match is ordinal, so "Speed" and "speed" are different
    /// parameters.
    /// </summary>
    public int ParameterIndex(string name) => parameterIndex.TryGetValue(name, out int i) ? i : -1;

    public int StateIndex(string name) => stateIndex.TryGetValue(name, out int i) ? i : -1;

    /// <summary>True the first time a problem with <paramref name="key"/> comes up, so thousands of copies log it once.</summary>
    public bool FirstReport(string key) => reported.Add(key);

    /// <summary>True the first time the path at <paramref name="index"/> is found missing.</summary>
    public bool FirstPathReport(int index)
    {
        if (pathReported[index])
        {
            return false;
        }
        pathReported[index] = true;
        return true;
    }

    /// <summary>Compiles <paramref name="graph"/>; its faults go to <paramref name="log"/> (the first runtime to animate it).</summary>
    public static CompiledGraph Build(AnimationGraph graph, Logger log)
    {
        var g = new CompiledGraph(graph, log);
        // Must run before BuildStates, whose transitions look up parameter indices and kinds.
        g.BuildParameters();
        var pathIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        Dictionary<string, CompiledClip> clips = g.BuildClips(pathIndex);
        // Each path's index is the order it was first met in, so the list is laid out by index.
        g.Paths = new string[pathIndex.Count];
        // A dictionary promises no order, so each path is placed by its stored number: with "arm"
        // at 1 and "leg" at 0, Paths becomes leg, arm.
        foreach (KeyValuePair<string, int> p in pathIndex)
        {
            g.Paths[p.Value] = p.Key;
        }
        g.pathReported = new bool[g.Paths.Length];
        g.BuildStates(clips);
        return g;
    }

    private void Error(string message) => log.Error($"Animation graph {Source}: {message}", Source);

    private void BuildParameters()
    {
        var kinds = new List<ParameterKind>();
        var defaults = new List<double>();
        foreach (GraphParameter p in Source.parameters)
        {
            // The index offered is the count so far, so a rejected duplicate uses up no number and
            // the table stays in step with both lists.
            if (!parameterIndex.TryAdd(p.name, kinds.Count))
            {
                Error($"the parameter '{p.name}' is declared twice; the first one counts.");
                continue;
            }
            kinds.Add(p.kind);
            // Every kind is held as a double: a bool as 1 or 0, and a trigger starts at 0, meaning
            // not set.
            defaults.Add(p.kind switch
            {
                ParameterKind.Float => p.defaultFloat,
                ParameterKind.Int => p.defaultInt,
                ParameterKind.Bool => p.defaultBool ? 1 : 0,
                _ => 0,
            });
        }
        Kinds = kinds.ToArray();
        Defaults = defaults.ToArray();
    }

    private Dictionary<string, CompiledClip> BuildClips(Dictionary<string, int> pathIndex)
    {
        var clips = new Dictionary<string, CompiledClip>(StringComparer.Ordinal);
        foreach (PoseClip clip in Source.clips)
        {
            var trackPath = new List<int>();
            var channels = new List<PoseChannel>();
            var curves = new List<FloatCurve>();
            foreach (PoseTrack t in clip.tracks)
            {
                // Skipping happens before any of the three lists grows, which keeps them parallel.
                if (t.curve is null || !Enum.IsDefined(t.channel))
                {
                    Error($"a track of clip '{clip.name}' on '{t.path}' has no curve or an unknown channel; it is left out.");
                    continue;
                }
                t.curve.SortKeys();
                string path = t.path ?? "";
                // Path numbers are shared by all clips of the graph: if the first clip met "leg"
                // as 0, a later clip's "leg" track also gets 0. A null path counts as the empty
                // one.
                if (!pathIndex.TryGetValue(path, out int pi))
                {
                    pi = pathIndex.Count;
                    pathIndex.Add(path, pi);
                }
                trackPath.Add(pi);
                channels.Add(t.channel);
                curves.Add(t.curve);
            }
            var made = new CompiledClip
            {
                Length = clip.Length,
                TrackPath = trackPath.ToArray(),
                TrackChannel = channels.ToArray(),
                TrackCurve = curves.ToArray(),
                Paths = trackPath.Distinct().ToArray(),
            };
            // A duplicate is compiled before it is rejected, so paths only it uses still keep
            // their places in Paths.
            if (!clips.TryAdd(clip.name, made))
            {
                Error($"the clip '{clip.name}' is declared twice; the first one counts.");
            }
        }
        return clips;
    }

    private void BuildStates(Dictionary<string, CompiledClip> clips)
    {
        var states = new List<CompiledState>();
        var sources = new List<GraphState>();
        foreach (GraphState s in Source.states)
        {
            CompiledClip? clip = null;
            // A state without a clip name is allowed and logs nothing; an unknown name is logged,
            // and the state is kept with a null clip.
            if (!string.IsNullOrEmpty(s.clip) && !clips.TryGetValue(s.clip, out clip))
            {
                Error($"the state '{s.name}' plays the clip '{s.clip}', which the graph does not hold; it moves nothing.");
            }
            if (!stateIndex.TryAdd(s.name, states.Count))
            {
                Error($"the state '{s.name}' is declared twice; the first one counts.");
                continue;
            }
            // Without a clip the length is 1, so the state still has a duration. The source is
            // added alongside, keeping both lists aligned for the second pass.
            states.Add(new CompiledState
            {
                Name = s.name,
                Clip = clip,
                Length = clip?.Length ?? 1f,
                Speed = s.speed,
                Loop = s.loop,
            });
            sources.Add(s);
        }
        States = states.ToArray();
        // Needs a second pass because a transition may lead to a state declared later, whose index
        // exists only once all states are in.
        for (int i = 0; i < States.Length; i++)
        {
            States[i].Transitions = BuildTransitions(sources[i].transitions, $"state '{sources[i].name}'");
        }
        FromAnyState = BuildTransitions(Source.fromAnyState, "any state");
        Entry = States.Length == 0 ? -1 : 0;
        if (!string.IsNullOrEmpty(Source.entryState))
        {
            int e = StateIndex(Source.entryState);
            if (e < 0)
            {
                Error($"the entry state '{Source.entryState}' does not exist; the first state is the entry.");
            }
            else
            {
                Entry = e;
            }
        }
    }

    /// <summary>
    /// Keeps the list's order, leaving out transitions whose target is unknown.
    /// </summary>
    private CompiledTransition[] BuildTransitions(List<GraphTransition> list, string from)
    {
        var result = new List<CompiledTransition>();
        foreach (GraphTransition t in list)
        {
            int target = StateIndex(t.target);
            if (target < 0)
            {
                Error($"a transition from {from} leads to '{t.target}', which is no state; it never fires.");
                continue;
            }
            var conditions = new List<CompiledCondition>();
            var triggers = new List<int>();
            foreach (TransitionCondition c in t.conditions)
            {
                int p = ParameterIndex(c.parameter);
                if (p < 0)
                {
                    Error($"a transition from {from} to '{t.target}' tests '{c.parameter}', which is no parameter; it never fires.");
                }
                else if (Kinds[p] == ParameterKind.Trigger)
                {
                    triggers.Add(p);
                }
                // An unknown parameter is kept as -1, which never holds; dropping the condition
                // would leave the transition easier to fire. A trigger's condition is added here
                // too, besides its entry in the trigger list.
                conditions.Add(new CompiledCondition(p, c.test, c.threshold));
            }
            result.Add(new CompiledTransition
            {
                Target = target,
                Conditions = conditions.ToArray(),
                Triggers = triggers.ToArray(),
                HasExitTime = t.hasExitTime,
                ExitTime = t.exitTime,
                BlendDuration = t.blendDuration,
                TargetTime = t.targetTime,
            });
        }
        return result.ToArray();
    }
}
