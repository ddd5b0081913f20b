using Kiln;

namespace Tavrin.Methods;

/// <summary>What the pointer picked: the hit record (empty on a miss) and the ray it was cast along.</summary>
public readonly record struct PointerHit(RayHit Hit, Ray Ray);
