using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The app's ads: banner, interstitials and rewarded videos. One instance kept across scene loads.</summary>
public class AdsManager : Component
{
    /// <summary>The single instance.</summary>
    public static AdsManager? Instance;

    /// <summary>Banner and interstitials are off.</summary>
    public bool IsRemoveAds { get; set; } = true;

    protected override void Awake() => SingleInstance.Claim(ref Instance, this, keepAcrossScenes: true);

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    /// <summary>Switches banner and interstitials on or off (off from supporter tier 3 up).</summary>
    public void ActiveAds(bool isActive)
    {
        Log.Debug("Remove Ads");
        IsRemoveAds = !isActive;
    }

    public void ShowBanner() { }

    /// <summary>Asks for an interstitial; the ads decide whether one really shows.</summary>
    public void OnRequestShowInterstitial() { }
}
