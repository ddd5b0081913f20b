namespace Kiln;

/// <summary>
/// The state machine an animator runs: parameters with their defaults, clips, states that play them and the
/// transitions between states. One graph serves every animator that points to it; each animator keeps its own
/// parameter values and place in the graph. After changing a graph that animators already use, call
/// <see cref="Refresh"/>.
/// </summary>
public sealed class AnimationGraph : Asset
{
    public List<GraphParameter> parameters = new();
    public List<PoseClip> clips = new();
    public List<GraphState> states = new();

    /// <summary>Transitions checked from whatever state is current (never into the current state itself), before its own.</summary>
    public List<GraphTransition> fromAnyState = new();

    /// <summary>The state an animator starts in; empty for the first state.</summary>
    public string entryState = "";

    private CompiledGraph? compiled;

    /// <summary>The graph worked out for animators; faults found while working it out are logged to <paramref name="log"/>.</summary>
    internal CompiledGraph CompiledFor(Logger log) => compiled ??= CompiledGraph.Build(this, log);

    /// <summary>Drops what was worked out from the lists, so that animators pick up edits made at run time.</summary>
    public void Refresh() => compiled = null;

    /// <summary>How log lines name this graph.</summary>
    public override string ToString() => sourcePath ?? "(graph built in code)";
}
