using System.Collections;
using System.Globalization;
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The daily fortune wheel: eight segments, a free spin and a spin for a video each day. The winner is
/// drawn by weight before the wheel moves; the wheel then turns to stop inside it and credits its reward.
/// </summary>
public class FortuneWheel : Component
{
    public const string TEXT_FREE_SPIN = "FREE SPIN";
    public const int FREE_SPIN_PER_DAY = 1;
    public const int FREE_WATCH_ADS_PER_DAY = 1;

    /// <summary>The segments in the order of their angles: item i covers wheel angles 45·i to 45·i + 45.</summary>
    public List<WheelItem> items = new();
    /// <summary>The node that turns, about its forward axis.</summary>
    public Transform? rotationRoot;
    public float minAngle = 360;
    public float maxAngle = 1080;
    /// <summary>Degrees per second that set the spin's length: about the whole turn divided by this.</summary>
    public float rotationSpeed = 50;
    public SpinCurve spinCurve = SpinCurve.Linear();
    public float itemShowDelay = 0.1f;
    public float itemScaleAmount = 1.1f;
    public float itemScaleDuration = 0.25f;
    public AudioSource? rotationSource;
    public float angleToProduceSound = 5;
    /// <summary>Raised 0.2 s after the wheel stops.</summary>
    public readonly List<Action> onRotationComplete = new();
    /// <summary>The free-spin buttons and labels, one per screen layout.</summary>
    public Button[] spinBtn = [];
    public Label[] textButton = [];
    /// <summary>The spin-for-a-video buttons and labels, as many as <see cref="spinBtn"/>.</summary>
    public Button[] watchAdstn = [];
    public Label[] textWatchAdsButton = [];
    public Toast? toast;

    public bool IsSpining;

    APIManager? _apiManager;
    PlayerSaveData? _saveData;
    Routine? spinRoutine;
    bool isRefreshData = true;
    int totalPercent;
    DateTime timeRefresh;
    long shownCountdownSecond = -1;
    // The countdown's characters, written again once a second and copied into the buttons' labels.
    readonly char[] countdownChars = new char[16];
    int countdownLength;

    /// <summary>The angle the wheel stands at, in degrees.</summary>
    public float CurrentAngle { get; private set; }
    /// <summary>The segment drawn by the spin in progress or the last one.</summary>
    public int LastWinner { get; private set; } = -1;
    /// <summary>The target angle of the spin in progress or the last one.</summary>
    public int LastTarget { get; private set; }
    internal int TotalPercent => totalPercent;
    /// <summary>Ticks sounded since the wheel was made.</summary>
    internal int TicksPlayed { get; private set; }
    internal DateTime TimeRefresh => timeRefresh;

    static DateTime UTCNow => GameData.Instance.UTCNow;

    /// <summary>The free spins left today (saved with the player's data).</summary>
    public int FreeSpin
    {
        get => _saveData?.FreeSpinRemain ?? 0;
        set
        {
            if (_saveData is null) return;
            _saveData.FreeSpinRemain = value;
            SaveGameManager.Instance.OnRequestSaveGame();
        }
    }

    /// <summary>The spins for a video left today (saved with the player's data).</summary>
    public int WatchAdsSpin
    {
        get => _saveData?.FreeWatchAdsSpinRemain ?? 0;
        set
        {
            if (_saveData is null) return;
            _saveData.FreeWatchAdsSpinRemain = value;
            SaveGameManager.Instance.OnRequestSaveGame();
        }
    }

    public WheelItem GetWheelItem(int index) => items[index];

    /// <summary>Shows (true) or hides the wheel.</summary>
    public void ActiveSpine(bool isActive)
    {
        toast = Toast.Instance;
        if (isActive) Init();
        else StopAllRoutines();
    }

    /// <summary>Prepares the wheel: data, allowances, buttons, amounts, then the segments appear one by one.</summary>
    public void Init()
    {
        _apiManager ??= APIManager.Instance;
        // Taken once; a wheel shown before the player's data arrived takes it at the next showing.
        if (_saveData is null && SaveGameManager.Instance.HasData) _saveData = SaveGameManager.Instance.SavedPack.SaveData;
        if (rotationSource is not null)
        {
            rotationSource.Clip ??= SoundManager.instance?.getClip(GameSounds.WheelTick)?.clip;
            rotationSource.Volume = Prefs.GetInt(nameof(SoundManager.ClipType.SFX), 1) == 1 ? SoundManager.SfxVolume : 0;
        }
        InitData();
        if (isRefreshData) RefreshData();
        StopAllRoutines();
        spinRoutine = null;
        StartRoutine(Appear());
    }

    public void InitData()
    {
        CheckAvailableToken();
        RefreshFreeSpin();
        RefreshUI();
    }

    static bool IsGuest => LoginService.CurLoginServiceType == LoginServiceType.GUEST;

    static float PurplePercent => TokenSpawnManager.Instance?.GetPercentSpawn(TokenType.PURPLE) ?? 0;

    /// <summary>While the server has purple tokens off, token segments grant hearts instead.</summary>
    public void CheckAvailableToken()
    {
        if (IsGuest) return;
        bool tokensOff = PurplePercent < 1;
        foreach (var item in items)
        {
            if (tokensOff)
            {
                if (item.rewardType == RewardType.TOKEN) item.ForceSet(RewardType.HEART, 1);
            }
            else item.ResetData();
        }
    }

    /// <summary>Rolls every segment's amount and sums the weights.</summary>
    public void RefreshData()
    {
        isRefreshData = false;
        totalPercent = 0;
        foreach (var item in items)
        {
            item.Refresh();
            totalPercent += item.percent;
        }
    }

    /// <summary>Renews both allowances when their time has come; the first showing grants them at once.</summary>
    public void RefreshFreeSpin()
    {
        if (_saveData is null) return;
        long ticks = _saveData.NextFreeSpin;
        // A time no clock can hold (a damaged save) counts as not set.
        if (ticks < 0 || ticks > DateTime.MaxValue.Ticks) ticks = 0;
        if (ticks == 0)
        {
            ticks = UTCNow.Ticks;
            _saveData.NextFreeSpin = ticks;
            SaveGameManager.Instance.OnRequestSaveGame();
        }
        timeRefresh = new DateTime(ticks, DateTimeKind.Utc);
        if ((timeRefresh - UTCNow).TotalSeconds <= 0) Renew();
    }

    void Renew()
    {
        var now = UTCNow;
        timeRefresh = now.AddDays(1);
        if (_saveData is not null) _saveData.NextFreeSpin = timeRefresh.Ticks;
        SaveGameManager.Instance.OnRequestSaveGame();
        FreeSpin = FREE_SPIN_PER_DAY;
        WatchAdsSpin = FREE_WATCH_ADS_PER_DAY;
    }

    protected override void Update() => RefreshUI();

    /// <summary>The buttons: "FREE SPIN" while a spin of that kind is left, otherwise the time to the renewal, disabled.</summary>
    public void RefreshUI()
    {
        if (_saveData is null) return;
        int free = _saveData.FreeSpinRemain, video = _saveData.FreeWatchAdsSpinRemain;
        if (free > 0)
        {
            foreach (var label in textButton) label.Text = TEXT_FREE_SPIN;
            foreach (var button in spinBtn) button.Interactable = !IsSpining;
        }
        if (video > 0)
        {
            for (int i = 0; i < spinBtn.Length; i++)
            {
                if (i < textWatchAdsButton.Length) textWatchAdsButton[i].Text = TEXT_FREE_SPIN;
                if (i < watchAdstn.Length) watchAdstn[i].Interactable = !IsSpining;
            }
        }
        if (free > 0 && video > 0) return;

        var r = timeRefresh - UTCNow;
        if (r.TotalSeconds <= 0)
        {
            Renew();
            RefreshUI();
            return;
        }
        var countdown = Countdown(r);
        if (free <= 0)
        {
            foreach (var label in textButton) label.SetText(countdown);
            foreach (var button in spinBtn) button.Interactable = false;
        }
        if (video <= 0)
        {
            foreach (var label in textWatchAdsButton) label.SetText(countdown);
            foreach (var button in watchAdstn) button.Interactable = false;
        }
    }

    // The text changes once a second, so it is written once a second (into characters of its own: no string).
    ReadOnlySpan<char> Countdown(TimeSpan r)
    {
        long second = (long)Math.Floor(r.TotalSeconds);
        if (second != shownCountdownSecond)
        {
            shownCountdownSecond = second;
            var text = new SpanText(countdownChars);
            WriteCountdown(ref text, r);
            countdownLength = text.Length;
        }
        return countdownChars.AsSpan(0, countdownLength);
    }

    /// <summary>Hours, minutes and seconds of the time left, two digits each ("23:59:59").</summary>
    public static string CountdownText(TimeSpan r)
    {
        var text = new SpanText(stackalloc char[16]);
        WriteCountdown(ref text, r);
        return text.Written.ToString();
    }

    static void WriteCountdown(ref SpanText text, TimeSpan r)
    {
        text.Append(r.Hours, "00");
        text.Append(":");
        text.Append(r.Minutes, "00");
        text.Append(":");
        text.Append(r.Seconds, "00");
    }

    /// <summary>Uses the free spin, if one is left, and spins.</summary>
    public void Spin()
    {
        if (FreeSpin <= 0) return;
        FreeSpin -= 1;
        StartSpin();
    }

    /// <summary>Asks for a rewarded video and spins when it has granted its reward.</summary>
    public void WatchAdsToSpin()
    {
        if (WatchAdsSpin <= 0) return;
        TrackingManager.Instance?.TrackEvent(TrackingEventID.WATCH_ADS, [0, 1, ActionLocation.SPIN, 0]);
        var api = _apiManager ?? APIManager.Instance;
        if (api is null)
        {
            OnWatchAdsFailed();
            return;
        }
        api.ShowRewardVideo(OnWatchAdsComplete, OnWatchAdsFailed);
    }

    void OnWatchAdsComplete()
    {
        if (WatchAdsSpin > 0) WatchAdsSpin -= 1;
        StartSpin();
    }

    void OnWatchAdsFailed() => (toast ?? Toast.Instance)?.ShowToast(Constants.ADS_FAILED, 1.5f);

    void StartSpin()
    {
        StopRoutine(spinRoutine);
        spinRoutine = StartRoutine(SpinRoutine());
    }

    /// <summary>Draws the winning segment by weight: item 0 also takes a draw of 0, as the draw runs from 0 to the total.</summary>
    public int RandomItem() => ItemForDraw(GameRandom.Range(0, totalPercent + 1));

    /// <summary>The segment a draw of <paramref name="d"/> (0 to the total weight) picks: the first whose running sum of weights reaches it.</summary>
    public int ItemForDraw(int d)
    {
        int sum = 0;
        for (int i = 0; i < items.Count; i++)
        {
            sum += items[i].percent;
            if (sum >= d) return i;
        }
        return 0;
    }

    /// <summary>The whole-degree angle a spin ends at: inside segment i, 5 + k degrees past its start, after ⌊a / 360⌋ turns.</summary>
    public static int TargetAngle(int i, float a, int k) => 45 * i + k + 360 * (int)(a / 360f) + 5;

    IEnumerator SpinRoutine()
    {
        NotificationManager.Instance?.RefreshNotification();
        foreach (var button in spinBtn) button.Interactable = false;
        IsSpining = true;
        foreach (var item in items) SetPictureScale(item, 1);

        int winner = RandomItem();
        float a = GameRandom.Range(minAngle, maxAngle);
        int k = GameRandom.Range(0, 35);
        int target = TargetAngle(winner, a, k);
        LastWinner = winner;
        LastTarget = target;

        // The turn goes on from where the last spin left the wheel (a whole number of turns behind it), so it
        // never jumps back; it still ends exactly at the target.
        float start = CurrentAngle % 360f;
        if (start < 0) start += 360f;
        float turn = target - start;
        float u = 0, budget = angleToProduceSound, previous = start;
        do
        {
            u += Time.DeltaTime * rotationSpeed / turn;
            float theta = start + spinCurve.Evaluate(u) * turn;
            budget -= MathF.Abs(theta - previous);
            if (budget <= 0)
            {
                TicksPlayed++;
                if (rotationSource is not null)
                {
                    rotationSource.Stop();
                    rotationSource.Play();
                }
                budget = angleToProduceSound;
            }
            previous = theta;
            SetAngle(theta);
            yield return null;
        } while (u <= 1);

        Tweens.DelayedCall(0.2f, RaiseRotationComplete, unscaled: true);
        rotationSource?.Stop();

        var won = items.Count > 0 ? items[winner] : null;
        if (won is not null)
        {
            for (float t = 0; t <= itemScaleDuration; t += Time.DeltaTime)
            {
                SetPictureScale(won, Mathf.Lerp(1, itemScaleAmount, itemScaleDuration > 0 ? t / itemScaleDuration : 1));
                yield return null;
            }
            Credit(won);
        }

        isRefreshData = true;
        foreach (var button in spinBtn) button.Interactable = true;
        spinRoutine = null;
        IsSpining = false;
        RefreshUI();
    }

    void SetAngle(float theta)
    {
        CurrentAngle = theta;
        if (rotationRoot is not null) rotationRoot.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, theta * Mathf.Deg2Rad);
    }

    void RaiseRotationComplete()
    {
        for (int i = 0; i < onRotationComplete.Count; i++) onRotationComplete[i]();
    }

    void Credit(WheelItem won)
    {
        switch (won.rewardType)
        {
            case RewardType.TOKEN:
                CreditTokens(won.rewardAmount);
                PlayGift(won, 0);
                break;
            case RewardType.HEART:
                CreditHearts(won.rewardAmount);
                PlayGift(won, 0);
                break;
            case RewardType.SPECIAL_GIFT:
                if (GameRandom.Range(0, 2) == 0 && PurplePercent > 1)
                {
                    CreditTokens(GameRandom.Range(10, 100));
                    PlayGift(won, 0);
                }
                else
                {
                    CreditHearts(GameRandom.Range(3, 10));
                    PlayGift(won, 1);
                }
                break;
        }
    }

    void CreditTokens(int amount)
    {
        var store = SaveGameManager.Instance;
        if (store.HasData) store.User.Memo = "Spin";
        GameData.Instance.Coin += amount;
        ShowToast(string.Format(CultureInfo.InvariantCulture, "You got {0} tokens", amount));
        TrackingManager.Instance?.TrackEvent(TrackingEventID.SPIN, [0, amount]);
    }

    void CreditHearts(int amount)
    {
        LivesSystem.instance?.AddLife(amount);
        ShowToast(string.Format(CultureInfo.InvariantCulture, "You got {0} heart" + (amount != 1 ? "s" : ""), amount));
        TrackingManager.Instance?.TrackEvent(TrackingEventID.SPIN, [amount, 0]);
    }

    void ShowToast(string text) => (toast ?? Toast.Instance)?.ShowToast(text, 1.5f);

    static void PlayGift(WheelItem item, int effect)
    {
        if (effect < item.GiftEffects.Length) item.GiftEffects[effect].Play(withChildren: true);
    }

    static void SetPictureScale(WheelItem item, float scale)
    {
        if (item.image is not null) item.image.Transform.LocalScale = new Vector3(scale);
        if (item.backupImage is not null) item.backupImage.Transform.LocalScale = new Vector3(scale);
    }

    IEnumerator Appear()
    {
        foreach (var item in items)
        {
            Hide(item.image?.Transform);
            Hide(item.backupImage?.Transform);
            Hide(item.text?.Transform);
        }
        foreach (var item in items)
        {
            item.appearFX?.Play();
            Grow(item.image?.Transform);
            Grow(item.backupImage?.Transform);
            Grow(item.text?.Transform);
            yield return new WaitForSeconds(itemShowDelay);
            item.appearFX?.Stop();
        }
    }

    static void Hide(Transform? t)
    {
        if (t is null) return;
        Tweens.Kill(t);
        t.LocalScale = Vector3.Zero;
    }

    static void Grow(Transform? t) => t?.TweenScale(1f, 0.2f).SetDelay(0.2f).SetEase(Ease.OutBack);
}
