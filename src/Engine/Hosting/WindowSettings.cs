using Kiln.Core;

namespace Kiln.Hosting;

/// <summary>The stored settings a window host reads, so that a game's settings screen and the host agree on them.</summary>
public static class WindowSettings
{
    /// <summary>1: the window covers the display without a border; 0: an ordinary window.</summary>
    public const string FULLSCREEN = "fullscreen";

    /// <summary>Frames per second drawn while the game's time stands still or the window is in the background.</summary>
    public const int IDLE_FRAME_RATE = 10;

    /// <summary>Frames per second drawn while idle once the mouse and keys have been still for <see cref="QUIET_AFTER_SECONDS"/>.</summary>
    public const int QUIET_FRAME_RATE = 4;

    /// <summary>How long an idle window keeps its idle rate after the last touch of the mouse or a key.</summary>
    public const float QUIET_AFTER_SECONDS = 1f;

    /// <summary>True when the game has nothing moving to show: its time stands still or the player looks elsewhere.</summary>
    public static bool IsIdle(Runtime runtime) => runtime.Time.Scale == 0f || !runtime.HasFocus;
}
