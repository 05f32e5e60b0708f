using BenchmarkDotNet.Attributes;
using Skyhop.Bench.Gameflow;
using Skyhop.Engine;
using Skyhop.Game;

namespace Skyhop.Bench.Monetization;

/// <summary>
/// Whole frames of the game scene on the house ads: the home screen under the banner, a rewarded video
/// counting down, and the shop open with its free-token countdown. Steady frames like these allocate
/// nothing, except the shop's countdown line, made anew once a second (about 2 bytes a frame on average).
/// </summary>
[MemoryDiagnoser]
public class AdsFrameBench
{
    public enum Screen { Banner, Video, ShopCountdown }

    GuestGameScene scene = null!;
    HeadlessHost host = null!;

    [Params(Screen.Banner, Screen.Video, Screen.ShopCountdown)]
    public Screen Showing;

    [GlobalSetup]
    public void Setup()
    {
        AdSdk.Current = null;
        AdsManager.Instance = null;
        AdMixContainer.Instance = null;
        AdsManager.ResetAccount();
        HouseAdNetwork? network = null;
        scene = new GuestGameScene(720, 1280, () =>
        {
            network = HouseAdNetwork.Install(HouseAdSettings.Default);
            network.backgroundImpressions = false;
        });
        host = scene.Host;
        host.RunSeconds(1.5f);
        switch (Showing)
        {
            case Screen.Video:
                // The countdown, then the end card once the reward is granted: both are steady frames.
                AdsManager.Instance!.RequestShowRewardedAds(() => { }, () => { });
                host.RunSeconds(1f);
                break;
            case Screen.ShopCountdown:
                var shop = EngineObject.FindObjectOfType<PanelShop>(includeInactive: true)!;
                shop.Open();
                shop.FreeToken = 0;
                host.RunSeconds(1f);
                break;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    [Benchmark]
    public void Frame() => host.Step();
}
