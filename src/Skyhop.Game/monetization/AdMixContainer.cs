using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The in-world ad boards: a small pool the level pieces take in turn and move to their ad anchors;
/// the placement after the last board takes the first board away from where it stood. One instance
/// kept across scene loads.
/// </summary>
public class AdMixContainer : Component
{
    /// <summary>Where the boards wait out of view.</summary>
    public static readonly Vector3 ParkedPosition = new(100, 100, 100);

    public static AdMixContainer? Instance;

    /// <summary>The boards (set up in the scene; at least one).</summary>
    public Transform[] _banners = [];
    /// <summary>The board handed out next.</summary>
    public int curCountBannerID;

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref Instance, this, keepAcrossScenes: true)) return;
        Reset();
    }

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    /// <summary>Parks every board out of view and starts handing them out from the first.</summary>
    public void Reset()
    {
        curCountBannerID = 0;
        for (int i = 0; i < _banners.Length; i++)
        {
            _banners[i].Position = ParkedPosition;
            Log.Debug($"Count: {i}");
        }
    }

    /// <summary>The board at the cursor; null when the pool has none.</summary>
    public Transform? GetFreeBanner() => _banners.Length == 0 ? null : _banners[curCountBannerID % _banners.Length];

    /// <summary>Moves the cursor to the next board, back to the first after the last.</summary>
    public void CountID()
    {
        curCountBannerID++;
        if (curCountBannerID >= _banners.Length) curCountBannerID = 0;
    }
}
