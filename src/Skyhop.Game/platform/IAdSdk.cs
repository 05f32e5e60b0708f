namespace Skyhop.Game;

/// <summary>Where the ad network draws a banner.</summary>
public enum BannerPosition { BottomCenter, TopCenter }

/// <summary>
/// The ad network as the ad layer uses it: ad units, requests and shows per kind, and the network's
/// events. A real network's adapter or the house ads stand behind it; the ad modules see only this.
/// Every event but <see cref="ImpressionTrackedInBackground"/> is raised on the main thread.
/// </summary>
public interface IAdSdk
{
    /// <summary>True once the network has finished starting.</summary>
    bool IsInitialized { get; }

    void RegisterBannerUnit(string unit);
    void RegisterInterstitialUnit(string unit);
    void RegisterRewardedVideoUnit(string unit);

    /// <summary>Asks for a banner of at most <paramref name="maxWidth"/> × <paramref name="maxHeight"/> (no keywords).</summary>
    void RequestBanner(string unit, BannerPosition position, int maxWidth, int maxHeight);
    void ShowBanner(string unit, bool visible);
    void DestroyBanner(string unit);

    void RequestInterstitial(string unit);
    void ShowInterstitial(string unit);

    void RequestRewardedVideo(string unit);
    void ShowRewardedVideo(string unit);

    event Action? Initialized;
    /// <summary>A banner is loaded: unit, height in pixels.</summary>
    event Action<string, float>? BannerLoaded;
    /// <summary>A banner request failed: unit, error text.</summary>
    event Action<string, string>? BannerFailed;
    event Action<string>? InterstitialLoaded;
    event Action<string, string>? InterstitialFailed;
    event Action<string>? InterstitialDismissed;
    event Action<string>? RewardedVideoLoaded;
    event Action<string, string>? RewardedVideoFailedToLoad;
    event Action<string, string>? RewardedVideoFailedToPlay;
    event Action<string>? RewardedVideoClosed;
    /// <summary>The player earned the reward: unit, label, amount.</summary>
    event Action<string, string, double>? RewardedVideoReceivedReward;
    /// <summary>An impression was counted: unit, impression data as JSON.</summary>
    event Action<string, string>? ImpressionTracked;
    /// <summary>The same notice from the network's own thread; listeners must touch no game state.</summary>
    event Action<string, string>? ImpressionTrackedInBackground;
}
