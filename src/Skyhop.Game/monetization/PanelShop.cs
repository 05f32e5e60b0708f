using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The shop: a free heart for a rewarded video, free tokens for a video once a day, and the player's
/// supporter status or the platform's supporter offer (subscribed on the platform's web page).
/// </summary>
public class PanelShop : Component
{
    public const string TEXT_FREE = "FREE";
    public const int FREE_TOKEN_PER_DAY = 1;
    public const string HEART_REWARD_TEXT = "One Free Life";
    public const string TOKEN_REWARD_TEXT = "{0} Free Tokens";
    public const string TOKEN_RECEIVED_TEXT = "You got {0} tokens";
    const float FadeTime = 0.25f;
    const float ButtonCheckInterval = 5f;
    const float Disabled = 0.5f;
    const int PaidSupporterLevel = 3;

    public FadeGroup? canvasGroup;
    /// <summary>The free-heart button (first) and the free-token button (second).</summary>
    public FadeGroup[] freeList = [];
    public Label? heartRewardTxt, tokenRewardTxt, tokenCooldownTxt;
    /// <summary>The paid-supporter status row (first) and the subscription offer row (second).</summary>
    public IAPItem[] items = [];
    public GameObject? titleWarning;
    /// <summary>The portrait container (first) and the landscape container (second).</summary>
    public UiRect[] containers = [];
    /// <summary>The parts that move between the containers.</summary>
    public List<Transform> childs = new();
    APIManager? _apiManager;
    bool _isInit;
    bool _isHaveVideo;
    float _timeRefreshFreeBtn = ButtonCheckInterval;
    public DateTime timeRefresh;
    public bool isOpen;
    public bool isClick;
    long shownCountdownSeconds = -1;

    static SaveGameManager Store => SaveGameManager.Instance;

    /// <summary>Free-token rewards left in the current day (saved with the player data).</summary>
    public int FreeToken
    {
        get => Store.HasData ? Store.SavedPack.SaveData.FreeWatchAdsTokenRemain : 0;
        set
        {
            if (!Store.HasData) return;
            Store.SavedPack.SaveData.FreeWatchAdsTokenRemain = value;
            Store.OnRequestSaveGame();
        }
    }

    static DateTime UtcNow => GameData.Instance.UTCNow;

    public void Open()
    {
        if (isOpen) return;
        isOpen = true;
        GameObject.SetActive(true);
        if (canvasGroup is not null)
        {
            Tweens.Kill(canvasGroup);
            canvasGroup.TweenFade(1f, FadeTime).SetEase(Ease.OutCubic).SetUnscaled();
        }
        if (!_isInit)
        {
            _isInit = true;
            _apiManager = APIManager.Instance;
            if (heartRewardTxt is not null) heartRewardTxt.Text = HEART_REWARD_TEXT;
            if (tokenRewardTxt is not null) tokenRewardTxt.Text = string.Format(TOKEN_REWARD_TEXT, Constants.WatchAdsTokenAmount);
        }

        bool supporter = Store.HasData && Store.User.SupporterLevel >= PaidSupporterLevel;
        if (items.Length > 0)
        {
            items[0].GameObject.SetActive(supporter);
            if (supporter) items[0].UpdateStt(2, 0);
        }
        if (items.Length > 1) items[1].GameObject.SetActive(!supporter);
        titleWarning?.SetActive(LoginService.CurLoginServiceType == LoginServiceType.GUEST);

        timeRefresh = new DateTime(Math.Max(0, Store.HasData ? Store.SavedPack.SaveData.NextFreeToken : 0), DateTimeKind.Utc);
        if ((timeRefresh - UtcNow).TotalSeconds <= 0) RenewAllowance();
        shownCountdownSeconds = -1;
        SetFreeButton();
        DrawCountdown();
    }

    public void Close()
    {
        if (!isOpen) return;
        isOpen = false;
        if (canvasGroup is not null)
        {
            Tweens.Kill(canvasGroup);
            canvasGroup.Alpha = 0;
        }
        GameObject.SetActive(false);
    }

    // A new day of free tokens: one reward, renewed again a day from now.
    void RenewAllowance()
    {
        timeRefresh = UtcNow.AddDays(1);
        if (Store.HasData) Store.SavedPack.SaveData.NextFreeToken = timeRefresh.Ticks;
        Store.isRequestSave = true;
        FreeToken = FREE_TOKEN_PER_DAY;
        shownCountdownSeconds = -1;
    }

    /// <summary>Enables the free buttons that can work now: both need a video; tokens also a reward left today and token rewards switched on.</summary>
    public void SetFreeButton()
    {
        _isHaveVideo = AdsManager.Instance?.IsHaveRewardVideo() ?? false;
        bool tokensOn = (TokenSpawnManager.Instance?.GetPercentSpawn(TokenType.PURPLE) ?? 0) > 1;
        SetButton(0, _isHaveVideo);
        SetButton(1, _isHaveVideo && FreeToken > 0 && tokensOn);
    }

    void SetButton(int index, bool on)
    {
        if (index >= freeList.Length) return;
        var group = freeList[index];
        group.Alpha = on ? 1f : Disabled;
        group.Interactable = on;
    }

    protected override void Update()
    {
        if (!isOpen) return;
        DrawCountdown();
        if (_isHaveVideo) return;
        _timeRefreshFreeBtn -= Time.DeltaTime;
        if (_timeRefreshFreeBtn > 0) return;
        _timeRefreshFreeBtn = ButtonCheckInterval;
        SetFreeButton();
    }

    // "FREE" while a reward is left; otherwise the time to the renewal as hh:mm:ss, redrawn when a second passes.
    void DrawCountdown()
    {
        if (tokenCooldownTxt is null) return;
        if (FreeToken != 0)
        {
            if (shownCountdownSeconds == 0) return;
            shownCountdownSeconds = 0;
            tokenCooldownTxt.Text = TEXT_FREE;
            return;
        }
        var left = timeRefresh - UtcNow;
        if (left.TotalSeconds <= 0)
        {
            RenewAllowance();
            tokenCooldownTxt.Text = TEXT_FREE;
            shownCountdownSeconds = 0;
            SetFreeButton();
            return;
        }
        SetButton(1, false);
        long seconds = (long)Math.Ceiling(left.TotalSeconds);
        if (seconds == shownCountdownSeconds) return;
        shownCountdownSeconds = seconds;
        ShowCountdown(tokenCooldownTxt, left);
    }

    /// <summary>Shows the hours, minutes and seconds to the renewal, two digits each (23:59:07), written into the
    /// label's own buffer: it changes every second while the shop is open.</summary>
    public static void ShowCountdown(Label label, TimeSpan left)
    {
        var text = new SpanText(stackalloc char[32]);
        text.Append((int)left.TotalHours, "D2");
        text.Append(":");
        text.Append(left.Minutes, "D2");
        text.Append(":");
        text.Append(left.Seconds, "D2");
        label.SetText(text.Written);
    }

    /// <summary>A free reward for a rewarded video: 1 for tokens, anything else for a heart.</summary>
    public void Click_Free(int reward)
    {
        isClick = true;
        HeartPanels.SetMemo("Watch Ads");
        var api = _apiManager ?? APIManager.Instance;
        if (api is null)
        {
            OnFreeFailed();
            return;
        }
        api.ShowRewardVideo(() => OnFreeRewarded(reward), OnFreeFailed);
    }

    void OnFreeRewarded(int reward)
    {
        if (reward == 1)
        {
            if (FreeToken > 0)
            {
                FreeToken -= 1;
                shownCountdownSeconds = -1;
                DrawCountdown();
            }
            HeartPanels.SetMemo("Watch Ads");
            GameData.Instance.Coin += Constants.WatchAdsTokenAmount;
            HeartPanels.ShowToast(string.Format(TOKEN_RECEIVED_TEXT, Constants.WatchAdsTokenAmount));
        }
        else
        {
            HeartPanels.ShowToast(string.Format(Constants.RECIEVE_REWARD_BY_ADS, Constants.WatchAdsHeartAmount));
            LivesSystem.instance?.AddLife(Constants.WatchAdsHeartAmount);
        }
        SetFreeButton();
    }

    void OnFreeFailed()
    {
        HeartPanels.ShowToast(Constants.ADS_FAILED);
        isClick = false;
    }

    /// <summary>Opens the platform's supporter page in the browser.</summary>
    public void OnBuySubscriptionTap() => Application.OpenUrl(Constants.SUBSCRIPTION_SHOP_LINK);

    /// <summary>1 portrait: the parts go into the first container; otherwise into the second.</summary>
    public void OnOrientationChanged(int curOrientation)
    {
        if (containers.Length == 0) return;
        var target = containers[curOrientation == 1 ? 0 : Math.Min(1, containers.Length - 1)];
        foreach (var part in childs)
        {
            part.SetParent(target.Transform, worldPositionStays: false);
            part.LocalScale = System.Numerics.Vector3.One;
        }
    }
}
