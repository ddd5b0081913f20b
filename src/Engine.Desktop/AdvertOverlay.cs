using System.Numerics;

namespace Kiln.Desktop;

/// <summary>
/// The placeholder interstitial advert: a panel over the whole window with a label, a countdown and a close button.
/// It comes up <see cref="HoldSeconds"/> after it is asked for, so that the player first sees how the run ended, and
/// closes by itself after <see cref="Seconds"/> of real time (of game time when the host runs a fixed number of frames).
/// The game keeps running underneath; presses on the panel are kept from the game while it shows.
/// </summary>
public sealed class AdvertOverlay
{
    public const string LABEL = "Advertisement";

    private float left;
    private float hold;

    /// <summary>How long the panel stays, in real seconds.</summary>
    public float Seconds { get; set; } = 3f;

    /// <summary>How long the end of the run stays in sight before the panel comes up, in real seconds.</summary>
    public float HoldSeconds { get; set; } = 1f;

    public bool Visible => left > 0f;

    /// <summary>Asked for and about to come up.</summary>
    public bool Pending => hold > 0f;

    /// <summary>Times the panel was shown.</summary>
    public int Shown { get; private set; }

    public void Show()
    {
        Shown++;
        if (Visible)
        {
            left = Seconds;
            return;
        }
        hold = HoldSeconds;
        if (hold <= 0f)
        {
            left = Seconds;
        }
    }

    public void Close()
    {
        left = 0f;
        hold = 0f;
    }

    public void Advance(float realSeconds)
    {
        if (hold > 0f)
        {
            hold -= realSeconds;
            if (hold <= 0f)
            {
                hold = 0f;
                left = Seconds;
            }
            return;
        }
        if (left > 0f)
        {
            left = Math.Max(0f, left - realSeconds);
        }
    }

    public static PixelRect CloseButton(int width, int height)
    {
        float size = Math.Clamp(height * 0.08f, 32f, 72f);
        return new PixelRect(width - size * 2.6f - 16f, height - size - 16f, size * 2.6f, size);
    }

    /// <summary>True when the panel takes a press at <paramref name="position"/> (it takes every press while it shows).</summary>
    public bool TakePress(Vector2 position, int width, int height)
    {
        if (!Visible)
        {
            return false;
        }
        if (CloseButton(width, height).Contains(position))
        {
            Close();
        }
        return true;
    }

    public void Draw(UiDrawer ui, int width, int height)
    {
        if (!Visible)
        {
            return;
        }
        ui.Fill(new PixelRect(0f, 0f, width, height), new Rgba(0.08f, 0.08f, 0.12f, 0.92f));
        float big = Math.Clamp(height * 0.09f, 24f, 96f);
        ui.Text(new PixelRect(0f, height * 0.5f, width, big * 1.4f), LABEL, big, Rgba.White);
        ui.Text(new PixelRect(0f, height * 0.5f - big, width, big), $"closes in {MathF.Ceiling(left):0} s", big * 0.4f, new Rgba(0.75f, 0.75f, 0.8f));
        PixelRect close = CloseButton(width, height);
        ui.Fill(close, new Rgba(0.85f, 0.85f, 0.9f));
        ui.Text(close, "Close", close.Height * 0.5f, new Rgba(0.1f, 0.1f, 0.15f));
    }
}
