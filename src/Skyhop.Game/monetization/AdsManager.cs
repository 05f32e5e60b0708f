using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The ads manager: one instance kept across scene loads.</summary>
public sealed class AdsManager : Component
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
}
