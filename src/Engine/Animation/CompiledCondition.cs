namespace Kiln.Animation;

/// <summary>A transition condition with its parameter looked up; a parameter of -1 is unknown and never passes.</summary>
internal readonly record struct CompiledCondition(int Parameter, ConditionTest Test, float Threshold)
{
    public bool Holds(double[] values)
    {
        if (Parameter < 0)
        {
            return false;
        }
        double v = values[Parameter];
        return Test switch
        {
            ConditionTest.IsTrue => v != 0,
            ConditionTest.IsFalse => v == 0,
            ConditionTest.Greater => v > Threshold,
            ConditionTest.Less => v < Threshold,
            ConditionTest.Equal => v == Threshold,
            ConditionTest.NotEqual => v != Threshold,
            _ => false,
        };
    }
}
