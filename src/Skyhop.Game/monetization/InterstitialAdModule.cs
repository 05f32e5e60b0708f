using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// Interstitial ads: keeps one loaded, retries failed loads after 15 × n seconds (5 seconds while
/// offline), and shows one only when <see cref="DelayShowInterstitial"/> seconds have passed since the
/// last one (or since the module was made).
/// </summary>
public sealed class InterstitialAdModule
{
    /// <summary>Minimum seconds between two interstitials.</summary>
    public static float DelayShowInterstitial = 150;
    /// <summary>True while the device has any network connection; tests and the house ads may replace it.</summary>
    public static Func<bool> IsOnline = () => Application.InternetReachability != NetworkReachability.NotReachable;

    const float RetryStep = 15f;
    const float OfflineRetry = 5f;

    readonly AdsService service;
    readonly Action onFailedToLoad, onClosed;
    public int interstitialRequestFailedCounter;
    public float loadInterstitialTimer;
    public long lastShowAdTicks;

    public InterstitialAdModule(AdsService service)
    {
        this.service = service;
        onFailedToLoad = OnFailedToLoad;
        onClosed = OnClosed;
        service.OnIntersitialVideoFailedToLoad.Add(onFailedToLoad);
        service.OnIntersitialVideoClosed.Add(onClosed);
        lastShowAdTicks = AdClock.Now();
        if (!service.IsInterstitalAvailable()) service.RequestInterstitial();
    }

    /// <summary>Shows an interstitial if pacing allows and one is loaded; otherwise asks for one when pacing allows. True when one was shown.</summary>
    public bool ShowInterstitial()
    {
        long elapsed = (AdClock.Now() - lastShowAdTicks) / 10_000_000;
        if (DelayShowInterstitial > elapsed) return false;
        if (service.ShowInterstitial())
        {
            lastShowAdTicks = AdClock.Now();
            return true;
        }
        service.RequestInterstitial();
        return false;
    }

    /// <summary>Counts the retry timer down in real time and asks again when it runs out.</summary>
    public void Step(float unscaledDeltaTime)
    {
        if (loadInterstitialTimer <= 0) return;
        loadInterstitialTimer -= unscaledDeltaTime;
        if (loadInterstitialTimer <= 0) service.RequestInterstitial();
    }

    void OnFailedToLoad()
    {
        if (IsOnline())
        {
            loadInterstitialTimer = RetryStep * (interstitialRequestFailedCounter + 1);
            interstitialRequestFailedCounter++;
        }
        else loadInterstitialTimer = OfflineRetry;
    }

    void OnClosed()
    {
        interstitialRequestFailedCounter = 0;
        loadInterstitialTimer = 0;
        service.RequestInterstitial();
    }

    /// <summary>Takes the module's handlers off the service's lists.</summary>
    public void Dispose()
    {
        service.OnIntersitialVideoFailedToLoad.Remove(onFailedToLoad);
        service.OnIntersitialVideoClosed.Remove(onClosed);
    }
}
