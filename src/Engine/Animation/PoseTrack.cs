namespace Kiln.Animation;

/// <summary>
/// One curve of a <see cref="PoseClip"/>: the value over time of one channel of the transform reached by
/// <see cref="path"/> ('/'-separated child names from the animator's object; empty for the object itself).
/// </summary>
public sealed class PoseTrack
{
    public string path = "";
    public PoseChannel channel = PoseChannel.PositionX;
    public FloatCurve curve = new();
}
