using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The popup after a death with no heart left; it adds a free replay for a rewarded video, the heart shop and invitations.</summary>
public class PopupNoMoreHeart : PopupContinue
{
    APIManager? _apiManager;

    protected override void Start() => _apiManager = APIManager.Instance;

    /// <summary>A rewarded video replays the level without paying a heart.</summary>
    public void Click_WatchAds()
    {
        HeartPanels.Track(TrackingEventID.WATCH_ADS, [GameData.Instance.HighScore, 0, ActionLocation.IN_GAME, 0]);
        HeartPanels.SetMemo("Watch Ads");
        HeartPanels.ShowRewardVideo(_apiManager ?? APIManager.Instance, () =>
        {
            Manager.RestartLevel();
            Close();
        });
    }

    public void Click_InviteFriend() => GameManager.instance?.InviteFriend?.Open();

    public void Click_UseToken() => GameManager.instance?.LifeShop?.Open();
}
