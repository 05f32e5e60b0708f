using Skyhop.Engine;

namespace Skyhop.Game;

// The popups and panels around a run, and the invitation reward.
public partial class GameManager
{
    /// <summary>After a death with hearts left: the rating question when it is due, then the continue popup.</summary>
    public void OpenPopupContinue() => OpenAfterDeath(popupContinue);

    /// <summary>After a death with no heart left: the rating question when it is due, then the no-hearts popup.</summary>
    public void OpenPopupNoMoreHeart() => OpenAfterDeath(popupNoMoreHeart);

    void OpenAfterDeath(PopupContinue? popup)
    {
        if (reviewController is not null && reviewController.CanShowReview())
            panelYesNo?.Open(Constants.DO_YOU_LIKE_TITLE, "YES", "NO", reviewController.ShowTheReview, reviewController.RefreshCount);
        heartPanel?.SetActive(true);
        if (popup is not null) popup.Open();
        else lose(Character.Transform.Position, false);
    }

    /// <summary>A heart was bought: during a run the no-hearts popup gives way to the continue popup.</summary>
    public void OnBuyHeartSuccess()
    {
        if (isHomceScene) return;
        popupNoMoreHeart?.Close();
        popupContinue?.Open();
    }

    public void ShowNoMoreHeartToPlay()
    {
        Toast.Instance?.ShowToast("No more lives!", 1.5f);
        OpenPanelAddMoreLife();
    }

    public void OpenPanelAddMoreLife()
    {
        if (!isHomceScene) pauseGame(true);
        AddMoreLife?.Open();
    }

    public void OpenInventory()
    {
        if (Inventory is null) return;
        Inventory.SetData();
        Inventory.Open();
    }

    public void OpenPopupCoinDetail() => popupCoinDetail?.Open();

    public void ActiveLoading(bool isActive) => loadingPanel?.SetActive(isActive);

    public void UpdateCountDownText(bool isActive, int time)
    {
        if (countDownText is null) return;
        countDownText.GameObject.SetActive(isActive);
        if (isActive) countDownText.Text = time.ToString();
    }

    public void OnRequestRewardByInvitationSuccess(int heart)
    {
        loadingPanel?.SetActive(false);
        if (heart <= 0) return;
        LivesSystem.instance?.AddLife(heart);
        Toast.Instance?.ShowToast(string.Format(Constants.INVITE_SUCCESS_NOTICE, heart), 1.5f);
        TrackingManager.Instance?.TrackEvent(TrackingEventID.INVITATION_GIFT, [heart]);
    }

    public void OnRequestRewardByInvitationFailed(string msg)
    {
        Log.Error(msg);
        loadingPanel?.SetActive(false);
    }
}
