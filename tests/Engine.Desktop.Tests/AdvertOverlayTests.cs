/*
 * Steps an AdvertOverlay through its states by hand, Advance standing in for passing seconds, so
 * the tests check exact moments without waiting.
 */
using System.Numerics;

namespace Kiln.Desktop.Tests;

/// <summary>The placeholder advert's timing: a hold after the request, then a countdown, and the close button.</summary>
public class AdvertOverlayTests
{
    [Fact]
    public void TheAdvertComesUpAfterTheHoldAndClosesAfterItsCountdown()
    {
        var advert = new AdvertOverlay();
        advert.Show();
        Assert.True(advert.Pending);
        Assert.False(advert.Visible);
        // Presses during the hold are the player's, not the advert's.
        Assert.False(advert.TakePress(new Vector2(10f, 10f), 1280, 720));
        // The hold must end between 0.9 and 1.1 seconds: the first step falls short of it, the
        // second passes it.
        advert.Advance(0.9f);
        Assert.False(advert.Visible);
        advert.Advance(0.2f);
        Assert.True(advert.Visible);
        // Once up, the advert takes the same press it let through before, and this one does not
        // close it.
        Assert.True(advert.TakePress(new Vector2(10f, 10f), 1280, 720));
        advert.Advance(advert.Seconds - 0.1f);
        Assert.True(advert.Visible);
        advert.Advance(0.2f);
        Assert.False(advert.Visible);
        Assert.Equal(1, advert.Shown);
    }

    [Fact]
    public void ThePanelsCloseButtonClosesIt()
    {
        // Without a hold, Show alone brings the advert up, no Advance needed.
        var advert = new AdvertOverlay { HoldSeconds = 0f };
        advert.Show();
        Assert.True(advert.Visible);
        PixelRect close = AdvertOverlay.CloseButton(400, 700);
        Assert.True(close.X >= 0f && close.Right <= 400f && close.Y >= 0f, $"{close} is not inside a 400x700 window");
        Assert.True(advert.TakePress(close.Centre, 400, 700));
        Assert.False(advert.Visible);
    }
}
