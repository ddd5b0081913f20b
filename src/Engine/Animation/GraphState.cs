namespace Kiln.Animation;

/// <summary>A state of an <see cref="AnimationGraph"/>: a clip played at a speed, and the ways out of it.</summary>
public sealed class GraphState
{
    public string name = "";

    /// <summary>The name of a clip of the graph; empty for a state that moves nothing (it lasts one second).</summary>
    public string clip = "";

    public float speed = 1f;

    /// <summary>Whether the clip starts over at its end; otherwise it holds its last pose.</summary>
    public bool loop = true;

    public List<GraphTransition> transitions = new();
}
