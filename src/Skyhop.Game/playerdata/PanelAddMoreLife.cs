using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The panel that offers more hearts: a rewarded video, the heart shop or invitations; it shows the refill countdown.</summary>
public class PanelAddMoreLife : Component
{
    /// <summary>The panel's content, scaled to show and hide.</summary>
    public Transform? popup;
    public Label? txtCooldown;
    APIManager? _apiManager;
    LivesCountdownLink? countdown;

    protected override void Start()
    {
        _apiManager = APIManager.Instance;
        if (popup is not null) popup.LocalScale = Vector3.Zero;
        countdown = new LivesCountdownLink(OnLivesCountdownUpdated, OnLivesCountdownFinished);
        countdown.Subscribe();
    }

    protected override void OnDestroy() => countdown?.Unsubscribe();

    public void Open()
    {
        GameObject.SetActive(true);
        if (popup is null) return;
        Tweens.Kill(popup);
        popup.TweenScale(0.5f, 0.2f).SetEase(Ease.OutBack).SetUnscaled();
    }

    /// <summary>Closes the panel; during a run the run goes on.</summary>
    public void Close(bool playSound)
    {
        var manager = GameManager.instance;
        if (manager is not null && !manager.isHomceScene) manager.pauseGame(false);
        UIReset();
    }

    public void UIReset()
    {
        if (popup is not null)
        {
            Tweens.Kill(popup);
            popup.LocalScale = Vector3.Zero;
        }
        GameObject.SetActive(false);
    }

    /// <summary>A rewarded video for one heart; the panel stays open whatever the outcome.</summary>
    public void ClickWatchAds()
    {
        HeartPanels.Track(TrackingEventID.WATCH_ADS, [0, 1, ActionLocation.AT_HOME, 0]);
        HeartPanels.SetMemo("Watch Ads");
        HeartPanels.ShowRewardVideo(_apiManager ?? APIManager.Instance, () =>
        {
            LivesSystem.instance?.AddLife(Constants.LIFE_ADD_BY_WATCH_ADS);
            HeartPanels.ShowToast(string.Format(Constants.RECIEVE_REWARD_BY_ADS, Constants.LIFE_ADD_BY_WATCH_ADS));
        });
    }

    /// <summary>Goes on to the heart shop.</summary>
    public void ClickUseToken()
    {
        GameManager.instance?.LifeShop?.Open();
        Close(true);
        HeartPanels.ShowToast("Use tokens");
    }

    public void ClickPanelInviteFriend()
    {
        GameManager.instance?.InviteFriend?.Open();
        Close(true);
    }

    public void OnLivesCountdownUpdated(TimeSpan timeSpan, int lives)
    {
        if (txtCooldown is not null) HeartPanels.ShowCountdown(txtCooldown, timeSpan);
    }

    public void OnLivesCountdownFinished(int lives)
    {
        if (txtCooldown is not null) txtCooldown.Text = HeartPanels.FullText;
    }
}
