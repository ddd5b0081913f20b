namespace Kiln.Animation;

/// <summary>Keyed local positions, rotations and scales of an object and its children; its length is its last key.</summary>
public sealed class PoseClip
{
    public string name = "";
    public List<PoseTrack> tracks = new();

    /// <summary>The time of the latest key over all tracks.</summary>
    public float Length
    {
        get
        {
            float length = 0f;
            foreach (PoseTrack t in tracks)
            {
                if (t.curve is not null && t.curve.keys.Count > 0)
                {
                    length = MathF.Max(length, t.curve.EndTime);
                }
            }
            return length;
        }
    }
}
