namespace Kiln.Desktop;

/// <summary>How the window host runs.</summary>
public sealed class DesktopHostOptions
{
    public string Title { get; init; } = "Stonepath";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>
    /// Set: run exactly this many frames, each at the fixed frame time and as fast as the machine draws them, then
    /// close. Null: run in real time until the window is closed or the game asks to quit.
    /// </summary>
    public int? Frames { get; init; }

    /// <summary>With <see cref="Frames"/>: where the last frame is written as PNG.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The debug overlay shows from the start.</summary>
    public bool DebugOverlay { get; init; }
}
