namespace Kiln.Desktop;

/// <summary>
/// What F3 shows: frames per second, a graph of recent frame times, the draw calls, and the debug rays and wire
/// shapes recorded by the game and the physics layer (recording is on only while the overlay shows).
/// </summary>
public sealed class DebugOverlay
{
    private const int SAMPLES = 120;
    private const float GRAPH_FULL_SECONDS = 1f / 20f;
    private readonly float[] frameTimes = new float[SAMPLES];
    private int next;
    private int count;
    private float smoothed = 1f / 60f;

    public bool Visible { get; set; }

    /// <summary>Frames per second, smoothed over the last second or so.</summary>
    public float FramesPerSecond => smoothed > 0f ? 1f / smoothed : 0f;

    public void Record(float realSeconds)
    {
        frameTimes[next] = realSeconds;
        next = (next + 1) % SAMPLES;
        count = Math.Min(SAMPLES, count + 1);
        smoothed += (realSeconds - smoothed) * 0.05f;
    }

    public void Draw(UiDrawer ui, int drawCalls, int merged)
    {
        if (!Visible)
        {
            return;
        }
        const float W = 2f * SAMPLES + 16f;
        const float GRAPH_H = 60f;
        // The bottom-left corner: a game's counters sit along the top edge, and the overlay must not hide them.
        var panel = new PixelRect(8f, 8f, W, GRAPH_H + 56f);
        float top = panel.Top;
        ui.Fill(panel, new Rgba(0f, 0f, 0f, 0.65f));
        ui.Text(new PixelRect(panel.X + 8f, top - 26f, W - 16f, 22f), $"{FramesPerSecond:0.0} fps  {smoothed * 1000f:0.0} ms", 18f, Rgba.White, TextAlignment.Left);
        ui.Text(new PixelRect(panel.X + 8f, top - 48f, W - 16f, 22f), $"draws {drawCalls}  merged {merged}", 16f, new Rgba(0.8f, 0.8f, 0.8f), TextAlignment.Left);
        float baseY = panel.Y + 8f;
        // The line of one frame at the target rate.
        ui.Fill(new PixelRect(panel.X + 8f, baseY + GRAPH_H * (1f / 60f) / GRAPH_FULL_SECONDS, 2f * SAMPLES, 1f), new Rgba(0.3f, 0.9f, 0.3f, 0.8f));
        for (int i = 0; i < count; i++)
        {
            float t = frameTimes[(next - count + i + SAMPLES) % SAMPLES];
            float h = Math.Clamp(t / GRAPH_FULL_SECONDS, 0f, 1f) * GRAPH_H;
            Rgba c = t > 1.5f / 60f ? new Rgba(1f, 0.4f, 0.3f) : new Rgba(0.9f, 0.9f, 0.9f);
            ui.Fill(new PixelRect(panel.X + 8f + 2f * i, baseY, 2f, Math.Max(1f, h)), c);
        }
    }
}
