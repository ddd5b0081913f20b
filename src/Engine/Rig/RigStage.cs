namespace Kiln;

/// <summary>The steps of a camera rig's pass, in the order they run each frame.</summary>
public enum RigStage
{
    /// <summary>Places the camera relative to its follow target.</summary>
    Body = 0,

    /// <summary>Turns the camera towards its aim target.</summary>
    Aim = 1,

    /// <summary>Adds a small sway on top of the placed and turned camera.</summary>
    Noise = 2,

    /// <summary>Settles the lens and composes the pose that is written to the camera.</summary>
    Finalize = 3,
}
