using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>Sharing the referral text through Messenger or the share sheet, and the check whether an app is installed.</summary>
public static class SocialService
{
    public const string SHARE_SUBJECT = "Share";
    public const string SHARE_TITLE = "Orvane";

    /// <summary>The text every invite shares: the call followed directly by the player's referral link.</summary>
    public static string ReferralText => "Come and claim daily reward!! " + SaveGameManager.Instance.ReferralLink;

    /// <summary>Shares the referral text to Messenger (Lite first); the result handler gets the outcome.</summary>
    public static void FacebookGameRequest(Action<ShareResult, string?> callback)
    {
        var targets = new List<string>();
        if (IsHaveApp(Constants.FACEBOOK_MESSAGER_LITE_PACKAGE_NAME)) targets.Add(Constants.FACEBOOK_MESSAGER_LITE_PACKAGE_NAME);
        if (IsHaveApp(Constants.FACEBOOK_MESSAGER_PACKAGE_NAME)) targets.Add(Constants.FACEBOOK_MESSAGER_PACKAGE_NAME);
        PlatformServices.ShareSheet().Share(new ShareRequest(SHARE_SUBJECT, SHARE_TITLE, ReferralText, targets), callback);
    }

    /// <summary>Shares the referral text through the share sheet with no restriction.</summary>
    public static void Share(Action<ShareResult, string?> callback) =>
        PlatformServices.ShareSheet().Share(new ShareRequest(SHARE_SUBJECT, SHARE_TITLE, ReferralText, []), callback);

    /// <summary>True when an app with that package name is installed and can be launched.</summary>
    public static bool IsHaveApp(string packageName)
    {
        try
        {
            return PlatformServices.AppChecker().IsInstalled(packageName);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("Failed to Opeen App: " + packageName + " " + e.Message);
            return false;
        }
    }
}
