using System.Numerics;

namespace Kiln.Input;

/// <summary>One finger on the screen this frame. Positions are in pixels from the bottom-left corner.</summary>
public readonly record struct TouchPoint(int Id, TouchPhase Phase, Vector2 Position, Vector2 Delta);
