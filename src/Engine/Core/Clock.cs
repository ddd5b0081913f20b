namespace Kiln.Core;

/// <summary>The engine's time: scaled frame time, the time scale, the target frame rate and the fixed physics step.</summary>
public sealed class Clock
{
    private float scale = 1f;
    private float fixedStep = 0.02f;

    /// <summary>Scaled seconds since the previous frame; inside a physics step, the fixed step.</summary>
    public float FrameTime { get; internal set; }

    /// <summary>Real seconds since the previous frame, ignoring the time scale.</summary>
    public float UnscaledFrameTime { get; internal set; }

    /// <summary>Scaled seconds since the runtime started.</summary>
    public double SinceStart { get; internal set; }

    public double UnscaledSinceStart { get; internal set; }

    /// <summary>Frames begun since the runtime started; the first frame is 1.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>True while the fixed physics steps of a frame run.</summary>
    public bool InPhysicsStep { get; internal set; }

    public float Scale
    {
        get => scale;
        set => scale = value >= 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), "The time scale must be a finite number, zero or more.");
    }

    /// <summary>Frames per second the host aims for; headless hosts step by its inverse.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public float FixedStep
    {
        get => fixedStep;
        set => fixedStep = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "The physics step must be positive.");
    }

    /// <summary>At most this much scaled time is simulated in one frame, so a stall cannot snowball.</summary>
    public float MaxFrameStep { get; set; } = 1f / 3f;

    /// <summary>The frame time a fixed-step host uses.</summary>
    public float TargetFrameTime => TargetFrameRate > 0 ? 1f / TargetFrameRate : 1f / 60f;
}
