/*
 * Stands in for an ad network: request, show and destroy calls only add a line to Calls, and
 * nothing loads, plays or fails until a test calls a Raise method. The events carry the fixed unit
 * names house-banner, house-interstitial and house-rewarded. A test therefore decides the order of
 * events itself and reads the effect back through Count.
 */
namespace Skyhop.Game.Tests.Monetization;

/// <summary>An ad network that records what is asked of it and lets a test raise its events.</summary>
public sealed class FakeAdSdk : IAdSdk
{
    /// <summary>
    /// Settable so that a host can start with the network ready or not; RaiseInitialized also turns
    /// it on.
    /// </summary>
    public bool IsInitialized { get; set; }
    /// <summary>Every call, as "kind unit" (for example "request-banner house-banner").</summary>
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Matches a whole call or a prefix that ends at a space. "request-banner" finds
    /// "request-banner house-banner BottomCenter 320x50", and the full text finds it too, but a
    /// cut-off word such as "request-ban" finds nothing.
    /// </summary>
    public int Count(string call) => Calls.Count(c => c.StartsWith(call + " ", StringComparison.Ordinal) || c == call);

    public void RegisterBannerUnit(string unit) => Calls.Add("register-banner " + unit);
    public void RegisterInterstitialUnit(string unit) => Calls.Add("register-interstitial " + unit);
    public void RegisterRewardedVideoUnit(string unit) => Calls.Add("register-rewarded " + unit);
    public void RequestBanner(string unit, BannerPosition position, int maxWidth, int maxHeight) =>
        Calls.Add($"request-banner {unit} {position} {maxWidth}x{maxHeight}");
    /// <summary>
    /// The flag is written as True or False, so a test can tell showing from hiding by the full
    /// text.
    /// </summary>
    public void ShowBanner(string unit, bool visible) => Calls.Add($"show-banner {unit} {visible}");
    public void DestroyBanner(string unit) => Calls.Add("destroy-banner " + unit);
    public void RequestInterstitial(string unit) => Calls.Add("request-interstitial " + unit);
    public void ShowInterstitial(string unit) => Calls.Add("show-interstitial " + unit);
    public void RequestRewardedVideo(string unit) => Calls.Add("request-rewarded " + unit);
    public void ShowRewardedVideo(string unit) => Calls.Add("show-rewarded " + unit);

    /// <summary>
    /// These events are null while nobody listens. The Raise methods rely on that for their null
    /// checks, and HasNoListeners relies on it to detect a handler left behind.
    /// </summary>
    public event Action? Initialized;
    public event Action<string, float>? BannerLoaded;
    public event Action<string, string>? BannerFailed;
    public event Action<string>? InterstitialLoaded;
    public event Action<string, string>? InterstitialFailed;
    public event Action<string>? InterstitialDismissed;
    public event Action<string>? RewardedVideoLoaded;
    public event Action<string, string>? RewardedVideoFailedToLoad;
    public event Action<string, string>? RewardedVideoFailedToPlay;
    public event Action<string>? RewardedVideoClosed;
    public event Action<string, string, double>? RewardedVideoReceivedReward;
    public event Action<string, string>? ImpressionTracked;
    public event Action<string, string>? ImpressionTrackedInBackground;

    public void RaiseInitialized()
    {
        // Set before the event, so that a handler which reads IsInitialized already sees the
        // network as ready.
        IsInitialized = true;
        Initialized?.Invoke();
    }

    /// <summary>
    /// The height is the one the manager reports as BannerHeightPixels once the banner has loaded.
    /// </summary>
    public void RaiseBannerLoaded(float height = 75) => BannerLoaded?.Invoke("house-banner", height);
    public void RaiseBannerFailed() => BannerFailed?.Invoke("house-banner", "no fill");
    public void RaiseInterstitialLoaded() => InterstitialLoaded?.Invoke("house-interstitial");
    public void RaiseInterstitialFailed() => InterstitialFailed?.Invoke("house-interstitial", "no fill");
    public void RaiseInterstitialDismissed() => InterstitialDismissed?.Invoke("house-interstitial");
    public void RaiseRewardedLoaded() => RewardedVideoLoaded?.Invoke("house-rewarded");
    public void RaiseRewardedFailedToLoad() => RewardedVideoFailedToLoad?.Invoke("house-rewarded", "no fill");
    public void RaiseRewardedFailedToPlay() => RewardedVideoFailedToPlay?.Invoke("house-rewarded", "broken");
    public void RaiseRewardedClosed() => RewardedVideoClosed?.Invoke("house-rewarded");
    /// <summary>
    /// Raised separately from RaiseRewardedClosed, so a test can close a video without a reward or
    /// grant one without closing.
    /// </summary>
    public void RaiseReward() => RewardedVideoReceivedReward?.Invoke("house-rewarded", "coins", 99);
    public void RaiseImpression() => ImpressionTracked?.Invoke("house-banner", "{}");

    /// <summary>True when nothing listens to any event (every handler was taken off).</summary>
    public bool HasNoListeners =>
        Initialized is null && BannerLoaded is null && BannerFailed is null && InterstitialLoaded is null && InterstitialFailed is null
        && InterstitialDismissed is null && RewardedVideoLoaded is null && RewardedVideoFailedToLoad is null && RewardedVideoFailedToPlay is null
        && RewardedVideoClosed is null && RewardedVideoReceivedReward is null && ImpressionTracked is null && ImpressionTrackedInBackground is null;
}
