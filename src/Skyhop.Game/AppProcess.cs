using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The app-wide state a new app process starts without: the single instances kept across scene loads, the
/// session manager's flags, the data model and the services' stand-ins. A host that starts the game again in
/// the same process (tests, tools, benchmarks) resets it first.
/// </summary>
public static class AppProcess
{
    public static void Reset()
    {
        GameData.Reset();
        APIManager.Instance = null;
        LivesSystem.instance = null;
        AdsManager.Instance = null;
        AdsManager.ResetAccount();
        AdSdk.Current = null;
        AdMixContainer.Instance = null;
        InterstitialAdModule.DelayShowInterstitial = 150;
        TrackingManager.Instance = null;
        ReviewController.Instance = null;
        SoundManager.instance = null;
        TextMeshSpawner.instance = null;
        CameraScript.instance = null;
        WorldGeneration.instance = null;
        Toast.Instance = null;
        GameManager.instance = null;
        GameManager.IsPlayImmediately = false;
        GameManager.IsRestartLevel = false;
        GameManager.IsRequestedRewardInvitation = false;
        Player.instance = null;
        WorldBuilder.Layout = null;
        WorldBuilder.ReusePieces = true;
        PieceKit.Reset();
        TokenSpawnManager.Instance = null;
        NotificationManager.Instance = null;
        NotificationPump.Instance = null;
        PanelSpin.instance = null;
        PlatformServices.Reset();
        Constants.WatchAdsTokenAmount = 15;
        LoginService.CurLoginServiceType = LoginServiceType.GUEST;
        LoginService.Instance = null;
        LoginService.KeyStore = null;
        GooglePlayServiceManager.googlePlayMgr = null;
    }
}
