using System.Numerics;
using Kiln.Mathematics;

namespace Kiln.Core;

public enum DebugShapeKind
{
    Line,
    WireBox,
    WireSphere,
}

/// <summary>A shape recorded for the debug overlay. For a box, A is the centre and B the size; for a sphere, A the centre and B.X the radius.</summary>
public readonly record struct DebugShape(DebugShapeKind Kind, Vector3 A, Vector3 B, Rgba Colour, double Until);
