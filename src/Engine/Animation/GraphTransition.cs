namespace Kiln.Animation;

/// <summary>
/// A way from one state of an <see cref="AnimationGraph"/> to <see cref="target"/>. It fires when every condition
/// holds and, with <see cref="hasExitTime"/>, once the current state's normalised time has reached
/// <see cref="exitTime"/>; a transition with neither fires at once. Firing clears the triggers it tests.
/// </summary>
public sealed class GraphTransition
{
    public string target = "";
    public List<TransitionCondition> conditions = new();
    public bool hasExitTime;

    /// <summary>The current state's normalised time (1 = one pass of its clip; loops count on) to wait for.</summary>
    public float exitTime = 1f;

    /// <summary>Seconds over which the old state's pose fades into the target's; 0 switches at once.</summary>
    public float blendDuration;

    /// <summary>The normalised time the target state starts from.</summary>
    public float targetTime;
}
