using System.Numerics;
using Kiln.Core;

namespace Kiln.Drawing;

/// <summary>
/// What drawing asks of the world below it: where a straight-down look from a point first meets a surface. The
/// physics world answers it; drawing sits below physics, so it knows the question and not the answerer.
/// </summary>
public interface IGroundProbe : IRuntimeSystem
{
    /// <summary>
    /// Looks down from <paramref name="from"/> up to <paramref name="reach"/> on the layers of <paramref name="mask"/>,
    /// passing through anything inside <paramref name="self"/>'s tree. False when nothing is met.
    /// </summary>
    bool ProbeDown(Vector3 from, float reach, int mask, Transform self, out Vector3 point, out Vector3 normal, out float distance);
}
