namespace Kiln;

/// <summary>A clip's tracks as parallel arrays, each track pointing at one of the graph's distinct paths.</summary>
internal sealed class CompiledClip
{
    public required float Length { get; init; }
    public required int[] TrackPath { get; init; }
    public required PoseChannel[] TrackChannel { get; init; }
    public required FloatCurve[] TrackCurve { get; init; }

    /// <summary>The distinct paths the clip moves.</summary>
    public required int[] Paths { get; init; }

    private bool? still;

    /// <summary>Whether every track holds one value all the way (keys of one value, flat tangents): any time poses alike.</summary>
    public bool IsStill => still ??= TrackCurve.All(static c => c.IsFlat);
}
