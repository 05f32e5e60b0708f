using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The app's ads: banner, interstitials and rewarded videos.</summary>
public class AdsManager : Component
{
    public static AdsManager? Instance;

    protected override void Awake() => SingleInstance.Claim(ref Instance, this, keepAcrossScenes: true);
    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    public void ShowBanner() { }

    /// <summary>Asks for an interstitial; the ads decide whether one really shows.</summary>
    public void OnRequestShowInterstitial() { }
}
