namespace Kiln.Animation;

/// <summary>A named value of an <see cref="AnimationGraph"/> that code sets and transitions test.</summary>
public sealed class GraphParameter
{
    public string name = "";
    public ParameterKind kind = ParameterKind.Float;

    /// <summary>The starting value of a bool parameter (a trigger always starts clear).</summary>
    public bool defaultBool;

    public float defaultFloat;
    public int defaultInt;
}
