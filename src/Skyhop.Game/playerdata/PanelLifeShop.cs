/*
 * Sells hearts for the player's `Coin` balance and shows the time until the next heart. `Start`
 * hides the popup at scale zero and subscribes a `LivesCountdownLink`, whose two callbacks write
 * the countdown label until `OnDestroy` unsubscribes it. `Open` and `UIReset` switch the whole
 * object on and off, and both buy buttons end in `Buy`, which leaves the panel open.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The heart shop: one heart for 150 purple tokens or a fill of 10 for 1000; it shows the refill countdown.</summary>
public class PanelLifeShop : Component
{
    public const int COST_1_LIFE = 150;
    public const int COST_FULL_LIFE = 1000;
    const float ToastTime = 2f;

    /// <summary>
    /// Scaled between 0 (hidden) and 0.5 (shown); 0.5 is its full size here, not 1.
    /// </summary>
    public Transform? popup;
    public Label? txtCoolDown;
    public Label? txtBuyOneLife;
    public Label? txtRefillLife;
    APIManager? _apiManager;
    LivesCountdownLink? countdown;

    protected override void Start()
    {
        _apiManager = APIManager.Instance;
        if (popup is not null) popup.LocalScale = Vector3.Zero;
        countdown = new LivesCountdownLink(OnLivesCountdownUpdated, OnLivesCountdownFinished);
        countdown.Subscribe();
        if (txtBuyOneLife is not null) txtBuyOneLife.Text = COST_1_LIFE.ToString();
        if (txtRefillLife is not null) txtRefillLife.Text = COST_FULL_LIFE.ToString();
    }

    protected override void OnDestroy() => countdown?.Unsubscribe();

    public void Open()
    {
        GameObject.SetActive(true);
        if (popup is null) return;
        Tweens.Kill(popup);
        popup.TweenScale(0.5f, 0.2f).SetEase(Ease.OutBack).SetUnscaled();
    }

    public void Close(bool playSound) => UIReset();

    public void UIReset()
    {
        if (popup is not null)
        {
            // The opening tween has to stop first, or it would go on scaling the popup after the
            // reset to zero.
            Tweens.Kill(popup);
            popup.LocalScale = Vector3.Zero;
        }
        GameObject.SetActive(false);
    }

    public void Click_BuyOne() => Buy(COST_1_LIFE, Constants.LIFE_ADD_BY_BUY_ONE, "Heart + " + Constants.LIFE_ADD_BY_BUY_ONE);

    /// <summary>Ten hearts; those above 10 go to the inventory.</summary>
    public void Click_FillLife() => Buy(COST_FULL_LIFE, Constants.MaxHeart, "Heart Fill Full");

    /// <summary>
    /// A balance equal to the price is enough: with 200 tokens one heart leaves 50, and a second
    /// try stops at 50 &lt; 150 with nothing changed.
    /// </summary>
    static void Buy(int price, int hearts, string done)
    {
        HeartPanels.SetMemo("GamePurchase");
        var data = GameData.Instance;
        if (data.Coin < price)
        {
            HeartPanels.ShowToast("Not Enough Token", ToastTime);
            return;
        }
        // Without a `LivesSystem` the hearts are added straight to the player's data, so the
        // purchase still counts.
        if (LivesSystem.instance is { } lives) lives.AddLife(hearts);
        else data.Heart += hearts;
        data.Coin -= price;
        HeartPanels.ShowToast(done, ToastTime);
        GameManager.instance?.OnBuyHeartSuccess();
    }

    public void OnLivesCountdownUpdated(TimeSpan timeSpan, int lives)
    {
        if (txtCoolDown is not null) HeartPanels.ShowCountdown(txtCoolDown, timeSpan);
    }

    public void OnLivesCountdownFinished(int lives)
    {
        if (txtCoolDown is not null) txtCoolDown.Text = HeartPanels.FullText;
    }
}
