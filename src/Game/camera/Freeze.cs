using System.Numerics;
using Kiln;

namespace Tavrin;

public partial class VirtualCameraFollow
{
    /// <summary>Which world axes of the camera's position are held, each at that axis of a given transform.</summary>
    public sealed class Freeze
    {
        public bool x;
        public bool y;
        public bool z;

        /// <summary>Replaces the held axes of the pose's raw position by those of <paramref name="t"/>'s world position.</summary>
        public void Set(Transform t, ref RigPose state)
        {
            ArgumentNullException.ThrowIfNull(t);
            Vector3 held = t.Position;
            Vector3 raw = state.rawPosition;
            state.rawPosition = new Vector3(x ? held.X : raw.X, y ? held.Y : raw.Y, z ? held.Z : raw.Z);
        }
    }
}
