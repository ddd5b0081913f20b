namespace Kiln.Core;

internal enum WaitKind
{
    Frame,
    Seconds,
    Until,
    Routine,
}

/// <summary>What a routine waits for before its next step. A routine is an iterator of waits.</summary>
public readonly struct Wait
{
    internal readonly WaitKind kind;
    internal readonly double seconds;
    internal readonly object? payload;

    private Wait(WaitKind kind, double seconds, object? payload)
    {
        this.kind = kind;
        this.seconds = seconds;
        this.payload = payload;
    }

    /// <summary>Resume after the next frame's per-frame steps.</summary>
    public static Wait Frame => new(WaitKind.Frame, 0, null);

    /// <summary>Resume once this much scaled time has passed (at the earliest in the next frame).</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, Math.Max(0f, seconds), null);

    /// <summary>Resume in the first later frame in which <paramref name="condition"/> holds.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0, condition);

    /// <summary>Resume in the first later frame in which <paramref name="routine"/> has ended.</summary>
    public static Wait For(Routine routine) => new(WaitKind.Routine, 0, routine);
}
