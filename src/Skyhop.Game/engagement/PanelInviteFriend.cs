/*
 * Two click handlers start an invite, one aimed at Messenger and one at the open share sheet, and
 * both record the kind of invite before handing over to SocialService. The outcome comes back
 * through OnShareResult, either as the share's callback or from the API manager's invite lists,
 * which are joined in Awake and left in OnDestroy. OnShareResult turns it into a toast, whose
 * success text depends on the recorded kind.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The invite panel: sends the player's referral link through Messenger or the share sheet.</summary>
public class PanelInviteFriend : Component
{
    public const string SEND_INVITE_SOCIAL_OK = "Shared!";
    public const string SEND_INVITE_MAIL_OK = "Invitation Has Been Sent";
    public const string SEND_INVITE_FAIL = "Failed";

    /// <summary>Messenger's page, opened when Messenger is not installed (setting SKYHOP_MESSENGER_URL).</summary>
    public static readonly string MESSENGER_STORE_LINK = Setting("SKYHOP_MESSENGER_URL", "https://www.messenger.com/");

    /// <summary>The panel's body that pops in and out.</summary>
    public Transform? popup;
    /// <summary>The body's scale when shown.</summary>
    public float openScale = 0.45f;
    /// <summary>
    /// Kept from Awake so that OnDestroy removes the handlers from the same object that received
    /// them.
    /// </summary>
    APIManager? _apiManager;
    int _curShareType = (int)ShareType.NONE;
    readonly Action onInviteSucceeded, onInviteFailed;

    /// <summary>
    /// Each lambda is created once and held in a field, because Remove finds a delegate by equality
    /// and a lambda written anew in OnDestroy would not match.
    /// </summary>
    public PanelInviteFriend()
    {
        onInviteSucceeded = () => OnShareResult(ShareResult.Shared, null);
        onInviteFailed = () => OnShareResult(ShareResult.NotShared, null);
    }

    /// <summary>The kind of the invite in progress (a <see cref="ShareType"/> value).</summary>
    public int CurShareType => _curShareType;

    protected override void Awake()
    {
        _apiManager = APIManager.Instance;
        if (popup is not null) popup.LocalScale = Vector3.Zero;
        if (_apiManager is null) return;
        _apiManager.OnInviteFriendSuccess.Add(onInviteSucceeded);
        _apiManager.OnInviteFriendFailed.Add(onInviteFailed);
    }

    protected override void OnDestroy()
    {
        if (_apiManager is null) return;
        _apiManager.OnInviteFriendSuccess.Remove(onInviteSucceeded);
        _apiManager.OnInviteFriendFailed.Remove(onInviteFailed);
    }

    /// <summary>
    /// The body grows from its present scale, which is zero after Awake or Close, to openScale in
    /// 0.2 seconds of unscaled time. Killing the running tween first keeps two from driving the
    /// same scale.
    /// </summary>
    public void Open()
    {
        GameObject.SetActive(true);
        if (popup is null) return;
        Tweens.Kill(popup);
        popup.TweenScale(openScale, 0.2f).SetEase(Ease.OutBack).SetUnscaled();
    }

    public void Close(bool playSound)
    {
        if (popup is not null)
        {
            Tweens.Kill(popup);
            popup.LocalScale = Vector3.Zero;
        }
        GameObject.SetActive(false);
    }

    public void Close() => Close(true);

    /// <summary>The Messenger invite: Messenger's share when it is installed, otherwise its page and "Failed".</summary>
    public void Click_InviteSocial()
    {
        // Set before the share starts, since OnShareResult reads it and may be called before the
        // share call returns.
        _curShareType = (int)ShareType.SOCIAL;
        if (SocialService.IsHaveApp(Constants.FACEBOOK_MESSAGER_LITE_PACKAGE_NAME) || SocialService.IsHaveApp(Constants.FACEBOOK_MESSAGER_PACKAGE_NAME))
            SocialService.FacebookGameRequest(OnShareResult);
        else
        {
            Application.OpenUrl(MESSENGER_STORE_LINK);
            ShowInvitationResult(new InvitationResult(SEND_INVITE_FAIL));
        }
        TrackInvite(ShareType.SOCIAL);
    }

    /// <summary>The share-sheet invite.</summary>
    public void Click_InviteEmail()
    {
        _curShareType = (int)ShareType.EMAIL;
        SocialService.Share(OnShareResult);
        TrackInvite(ShareType.EMAIL);
    }

    /// <summary>
    /// Runs on the click whatever the outcome, so failed invites are tracked too. Without a
    /// GameManager the player counts as at home, and home reports level 0.
    /// </summary>
    static void TrackInvite(ShareType shareType)
    {
        var manager = GameManager.instance;
        bool home = manager is null || manager.isHomceScene;
        int level = home ? 0 : manager!.level;
        TrackingManager.Instance?.TrackEvent(TrackingEventID.INVITE_FRIEND, [level, home ? ActionLocation.AT_HOME : ActionLocation.IN_GAME, shareType]);
    }

    /// <summary>The share's outcome: shared is a success, anything else a failure.</summary>
    public void OnShareResult(ShareResult result, string? target)
    {
        GameManager.instance?.ActiveLoading(false);
        if (result == ShareResult.Shared)
        {
            ShowInvitationResult(new InvitationResult(_curShareType == (int)ShareType.EMAIL ? SEND_INVITE_MAIL_OK : SEND_INVITE_SOCIAL_OK));
            return;
        }
        ShowInvitationResult(new InvitationResult(SEND_INVITE_FAIL));
        // Only a failure clears the kind; after a success it stays until the next click.
        _curShareType = (int)ShareType.NONE;
    }

    public void ShowInvitationResult(InvitationResult result) => Toast.Instance?.ShowToast(result.Message, 1.5f);

    static string Setting(string name, string fallback)
    {
        // An unset or blank variable gives the fallback. The link is read once, when the static
        // field is initialised, so later changes to the variable have no effect on a running game.
        var value = Environment.GetEnvironmentVariable(name);
        return string.IsNullOrWhiteSpace(value) ? fallback : value;
    }
}
