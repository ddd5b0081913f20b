/*
 * Stages of a touch; FrameInput's press filter acts on Began, Ended and Cancelled.
 */
namespace Kiln.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Cancelled,
}
