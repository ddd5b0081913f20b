namespace Kiln.Animation;

/// <summary>How a <see cref="TransitionCondition"/> tests its parameter.</summary>
public enum ConditionTest
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    IsTrue = 0,

    /// <summary>A bool is false, or a trigger is clear.</summary>
    IsFalse = 1,

    /// <summary>A float or int is above the threshold.</summary>
    Greater = 2,

    /// <summary>A float or int is below the threshold.</summary>
    Less = 3,

    /// <summary>A float or int equals the threshold exactly.</summary>
    Equal = 4,

    /// <summary>A float or int differs from the threshold.</summary>
    NotEqual = 5,
}
