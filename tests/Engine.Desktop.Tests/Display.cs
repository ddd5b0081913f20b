namespace Kiln.Desktop.Tests;

/// <summary>
/// The window tests need a display. Without one they fail with instructions rather than skip, so a machine that
/// cannot show a window never reports them as passed.
/// </summary>
internal static class Display
{
    public static void Require()
    {
        bool any = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        Assert.True(any, "The window tests need a display: run them through ./test.sh, which starts a virtual X server "
            + "(xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet test).");
    }
}
