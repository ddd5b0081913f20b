namespace Kiln.Animation;

/// <summary>A clip's tracks as parallel arrays, each track pointing at one of the graph's distinct paths.</summary>
internal sealed class CompiledClip
{
    public required float Length { get; init; }
    public required int[] TrackPath { get; init; }
    public required PoseChannel[] TrackChannel { get; init; }
    public required FloatCurve[] TrackCurve { get; init; }

    /// <summary>The distinct paths the clip moves.</summary>
    public required int[] Paths { get; init; }
}
