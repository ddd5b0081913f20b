namespace Kiln.Animation;

/// <summary>One test of a parameter that a <see cref="GraphTransition"/> needs to pass.</summary>
public sealed class TransitionCondition
{
    public string parameter = "";
    public ConditionTest test = ConditionTest.IsTrue;
    public float threshold;
}
