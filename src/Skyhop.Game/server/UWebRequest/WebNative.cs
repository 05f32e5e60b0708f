namespace Skyhop.Game.UWebRequest;

/// <summary>The bridge to a browser host page; it has nothing to talk to on the desktop, so it does nothing.</summary>
public static class WebNative
{
    public static void ShowRewardAds() { }

    public static void RequestAuthencationData() { }

    public static void SendInvite(int type) { }

    /// <summary>The development server address (a setting).</summary>
    public static string GetWebDomain() => APIConstant.LOCAL_HOST_URL;
}
