using System.Numerics;

namespace Kiln.Drawing;

/// <summary>One laid point of a trail: where, and when (scaled seconds since start).</summary>
public readonly record struct TrailPoint(Vector3 Position, double Born);
