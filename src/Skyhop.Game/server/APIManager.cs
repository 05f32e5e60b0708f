using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The game server's client: one instance kept across scene loads. Outcomes of requests go to public
/// callback lists that other parts append to and remove from.
/// </summary>
public class APIManager : Component
{
    /// <summary>The single instance.</summary>
    public static APIManager? Instance;

    public readonly List<Action<RequestUserInfor>> OnRequestUserInforSuccess = new();
    public readonly List<Action<string>> OnRequestUserInforFailed = new();
    public readonly List<Action<string>> OnUpdateUserInforSuccess = new();
    public readonly List<Action<string>> OnUpdateUserInforFailed = new();
    public readonly List<Action<int>> OnRequestRewardByInvitationSuccess = new();
    public readonly List<Action<string>> OnRequestRewardByInvitationFailed = new();
    public readonly List<Action<string>> OnSendTrackingSuccess = new();
    public readonly List<Action<string>> OnSendTrackingFailed = new();
    /// <summary>Raised by the host's message when an invitation was sent outside the game (shared / not shared).</summary>
    public readonly List<Action<InvitationResult>> OnInviteFriendSuccess = new();
    public readonly List<Action<InvitationResult>> OnInviteFriendFailed = new();

    protected override void Awake() => SingleInstance.Claim(ref Instance, this, keepAcrossScenes: true);

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    /// <summary>Fetches the player's data ("GetUserMobile"); one of the two user-data lists is raised.</summary>
    public virtual void RequestUserInfor()
    {
        // Until the request layer is in place the server cannot be reached, which is a failed fetch.
        Raise(OnRequestUserInforFailed, "");
    }

    /// <summary>Reports the changes and the save ("UpdateUser"); one of the two update lists is raised.</summary>
    public virtual void UpdateUserInfor(UserInfor userInfor)
    {
        Raise(OnUpdateUserInforFailed, "");
    }

    /// <summary>Asks for the hearts earned by invited friends; one of the two invitation lists is raised.</summary>
    public virtual void RequestRewardByInvitation()
    {
        Raise(OnRequestRewardByInvitationFailed, "");
    }

    /// <summary>Sends one analytics event ("GameAnalytics") with its JSON parameters; one of the two tracking lists is raised.</summary>
    public virtual void SendTrackingEvent(int EventID, string jsonTrackingData)
    {
        Raise(OnSendTrackingFailed, "The server cannot be reached.");
    }

    /// <summary>
    /// Shows a rewarded video: <paramref name="onComplete"/> when it grants its reward, <paramref name="onFailed"/>
    /// at once when no video is ready or later when it fails to play, neither when it is closed early.
    /// </summary>
    public virtual void ShowRewardVideo(Action onComplete, Action onFailed)
    {
        // No ad network is connected yet, so no video is ever ready.
        onFailed();
    }

    static void Raise<T>(List<Action<T>> callbacks, T value)
    {
        for (int i = 0; i < callbacks.Count; i++) callbacks[i](value);
    }
}
