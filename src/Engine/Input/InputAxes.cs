/*
 * Holds the axis name FrameInput.Axis compares against; other names give 0.
 */
namespace Kiln.Input;

public static class InputAxes
{
    public const string SCROLL_WHEEL = "Mouse ScrollWheel";
}
