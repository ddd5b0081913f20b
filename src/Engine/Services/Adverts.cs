namespace Kiln.Services;

/// <summary>
/// The advertising service. There is no network: a request is counted and announced, and the desktop host shows
/// a placeholder overlay that closes by itself. The run never waits for it.
/// </summary>
public sealed class Adverts
{
    public int InterstitialRequests { get; private set; }

    /// <summary>Raised on each request; the window host subscribes to show its overlay.</summary>
    public event Action? InterstitialRequested;

    public void ShowInterstitial()
    {
        InterstitialRequests++;
        InterstitialRequested?.Invoke();
    }
}
