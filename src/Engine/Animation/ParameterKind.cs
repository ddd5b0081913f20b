namespace Kiln.Animation;

/// <summary>The kind of value an <see cref="AnimationGraph"/> parameter holds.</summary>
public enum ParameterKind
{
    Float = 0,
    Int = 1,
    Bool = 2,

    /// <summary>A flag that stays set until a transition that tests it fires.</summary>
    Trigger = 3,
}
