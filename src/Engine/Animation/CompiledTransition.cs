/*
 * Decides whether a state may be left; the animator fires the first transition that passes,
 * zeroing the parameter values indexed by Triggers.
 */
namespace Kiln.Animation;

/// <summary>A transition with its target state and parameters looked up, and the triggers its firing clears.</summary>
internal sealed class CompiledTransition
{
    public required int Target { get; init; }
    public required CompiledCondition[] Conditions { get; init; }
    public required int[] Triggers { get; init; }
    public required bool HasExitTime { get; init; }
    public required float ExitTime { get; init; }
    public required float BlendDuration { get; init; }
    /// <summary>
    /// Scaled by the target state's length: 0.5 of a two-second state starts at 1 second.
    /// </summary>
    public required float TargetTime { get; init; }

    public bool Passes(double[] values, float normalisedTime)
    {
        // Normalised time keeps counting over loops, so an ExitTime of 0.5 also lets 2.25 through.
        if (HasExitTime && normalisedTime < ExitTime)
        {
            return false;
        }
        foreach (CompiledCondition c in Conditions)
        {
            if (!c.Holds(values))
            {
                return false;
            }
        }
        return true;
    }
}
