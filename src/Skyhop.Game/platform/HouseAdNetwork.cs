using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The desktop's ad network: the game's own "house ads" behind the ad network's interface. Loads
/// complete after the set latency with the set fill rate and injected failures; the ads are drawn
/// over the game by <see cref="HouseAdScreens"/>. Events are raised from the per-frame step, on the
/// main thread; each impression is also told from a worker thread.
/// </summary>
public sealed class HouseAdNetwork : Component, IAdSdk
{
    /// <summary>Seconds before an interstitial can be closed.</summary>
    public const float InterstitialCloseDelay = 3f;
    /// <summary>Seconds a rewarded video plays before it grants its reward.</summary>
    public const float RewardedVideoLength = 5f;
    public const string NoFill = "No fill";
    public const string NetworkError = "Network error: the ad server did not answer";
    public const string NoNetwork = "No network connection";

    enum Kind { Banner, Interstitial, Rewarded }

    sealed class Unit(Kind kind)
    {
        public readonly Kind Kind = kind;
        public bool Loading, Loaded;
        public float LoadTimer;
        public HouseCreative Creative = HouseCreative.At(0);
    }

    public HouseAdSettings settings = HouseAdSettings.Default;
    /// <summary>Draws fill and failures; its own generator, so the game's random draws stay as they were.</summary>
    public Random random = new(1);
    /// <summary>Each impression is also told from a worker thread.</summary>
    public bool backgroundImpressions = true;
    public HouseAdScreens? screens;

    readonly Dictionary<string, Unit> units = new(StringComparer.Ordinal);
    // Outcomes of a call that the network tells later, at its next step, as a real network would.
    readonly List<Action> later = new();
    readonly List<Action> running = new();
    int creativeTurn;
    bool initialized;
    float savedTimeScale = 1;
    bool holdingTime;

    // What is on screen.
    string? bannerUnit;
    bool bannerVisible;
    string? showingUnit;
    Kind showingKind;
    float showingTime;
    bool rewardGranted;
    bool confirmingClose;

    public bool IsInitialized => initialized;
    /// <summary>The banner is drawn.</summary>
    public bool IsBannerShown => bannerUnit is not null && bannerVisible;
    /// <summary>An interstitial is on screen.</summary>
    public bool IsShowingInterstitial => showingUnit is not null && showingKind == Kind.Interstitial;
    /// <summary>A rewarded video is on screen.</summary>
    public bool IsShowingRewardedVideo => showingUnit is not null && showingKind == Kind.Rewarded;
    /// <summary>Seconds the ad on screen has shown (a video's clock stops while the close question is asked).</summary>
    public float ShowingTime => showingTime;
    public bool IsAskingToClose => confirmingClose;

    public event Action? Initialized;
    public event Action<string, float>? BannerLoaded;
    public event Action<string, string>? BannerFailed;
    public event Action<string>? InterstitialLoaded;
    public event Action<string, string>? InterstitialFailed;
    public event Action<string>? InterstitialDismissed;
    public event Action<string>? RewardedVideoLoaded;
    public event Action<string, string>? RewardedVideoFailedToLoad;
    public event Action<string, string>? RewardedVideoFailedToPlay;
    public event Action<string>? RewardedVideoClosed;
    public event Action<string, string, double>? RewardedVideoReceivedReward;
    public event Action<string, string>? ImpressionTracked;
    public event Action<string, string>? ImpressionTrackedInBackground;

    /// <summary>Makes the house ads of this app process, kept across scene loads, and installs them as the ad network.</summary>
    public static HouseAdNetwork Install(HouseAdSettings settings, int? seed = null)
    {
        var go = new GameObject("HouseAds");
        EngineObject.DontDestroyOnLoad(go);
        var network = go.AddComponent<HouseAdNetwork>(n =>
        {
            n.settings = settings;
            n.random = new Random(seed ?? 1);
        });
        network.screens = HouseAdScreens.Build(go, network);
        if (settings.Offline) InterstitialAdModule.IsOnline = () => false;
        AdSdk.Current = network;
        return network;
    }

    protected override void OnDestroy()
    {
        ReleaseTime();
        if (AdSdk.Current == this) AdSdk.Current = null;
    }

    protected override void Update()
    {
        if (!settings.Enabled) return;
        if (!initialized)
        {
            // The network is ready from its first frame on.
            initialized = true;
            Initialized?.Invoke();
        }
        RunLater();
        StepLoads(Time.UnscaledDeltaTime);
        StepShowing(Time.UnscaledDeltaTime);
    }

    void RunLater()
    {
        if (later.Count == 0) return;
        running.AddRange(later);
        later.Clear();
        foreach (var action in running) action();
        running.Clear();
    }

    void FailToPlay(string unit, string error) => later.Add(() => RewardedVideoFailedToPlay?.Invoke(unit, error));

    // ---- units and loading ----

    public void RegisterBannerUnit(string unit) => Register(unit, Kind.Banner);
    public void RegisterInterstitialUnit(string unit) => Register(unit, Kind.Interstitial);
    public void RegisterRewardedVideoUnit(string unit) => Register(unit, Kind.Rewarded);

    void Register(string unit, Kind kind)
    {
        if (!units.ContainsKey(unit)) units[unit] = new Unit(kind);
    }

    public void RequestBanner(string unit, BannerPosition position, int maxWidth, int maxHeight) => Request(unit, Kind.Banner);
    public void RequestInterstitial(string unit) => Request(unit, Kind.Interstitial);
    public void RequestRewardedVideo(string unit) => Request(unit, Kind.Rewarded);

    // A request while one is loading changes nothing; a request for an ad that is loaded already is
    // answered again at the next frame, so a caller that lost track of it hears of it once more.
    void Request(string unit, Kind kind)
    {
        if (!units.TryGetValue(unit, out var u) || u.Kind != kind)
        {
            Log.Warning($"House ads: '{unit}' is not a registered {kind} unit.");
            return;
        }
        if (u.Loading || !settings.Enabled) return;
        if (kind == Kind.Banner && u.Loaded) return;
        u.Loading = true;
        u.LoadTimer = u.Loaded ? 0 : (float)settings.Latency;
        u.Loaded = false;
    }

    void StepLoads(float dt)
    {
        foreach (var (name, unit) in units)
        {
            if (!unit.Loading) continue;
            unit.LoadTimer -= dt;
            if (unit.LoadTimer > 0) continue;
            unit.Loading = false;
            string? error = DrawLoadFailure();
            if (error is not null) Fail(name, unit.Kind, error);
            else
            {
                unit.Loaded = true;
                unit.Creative = HouseCreative.At(creativeTurn++);
                Loaded(name, unit);
            }
        }
    }

    string? DrawLoadFailure()
    {
        if (settings.Offline) return NoNetwork;
        if (settings.FailLoad > 0 && random.NextDouble() < settings.FailLoad) return NetworkError;
        if (settings.Fill < 1 && random.NextDouble() >= settings.Fill) return NoFill;
        return null;
    }

    void Fail(string unit, Kind kind, string error)
    {
        switch (kind)
        {
            case Kind.Banner: BannerFailed?.Invoke(unit, error); break;
            case Kind.Interstitial: InterstitialFailed?.Invoke(unit, error); break;
            default: RewardedVideoFailedToLoad?.Invoke(unit, error); break;
        }
    }

    void Loaded(string name, Unit unit)
    {
        switch (unit.Kind)
        {
            case Kind.Banner: BannerLoaded?.Invoke(name, screens?.BannerHeightPixels ?? 0); break;
            case Kind.Interstitial: InterstitialLoaded?.Invoke(name); break;
            default: RewardedVideoLoaded?.Invoke(name); break;
        }
    }

    // ---- banner ----

    public void ShowBanner(string unit, bool visible)
    {
        if (!units.TryGetValue(unit, out var u) || u.Kind != Kind.Banner || !u.Loaded) return;
        bool first = bannerUnit != unit;
        bannerUnit = unit;
        bannerVisible = visible;
        screens?.ShowBanner(visible ? u.Creative : null);
        if (visible && first) Impression(unit, u.Creative);
    }

    public void DestroyBanner(string unit)
    {
        if (!units.TryGetValue(unit, out var u) || u.Kind != Kind.Banner) return;
        u.Loaded = false;
        if (bannerUnit != unit) return;
        bannerUnit = null;
        bannerVisible = false;
        screens?.ShowBanner(null);
    }

    // ---- full-screen ads ----

    public void ShowInterstitial(string unit) => ShowFullScreen(unit, Kind.Interstitial);

    public void ShowRewardedVideo(string unit) => ShowFullScreen(unit, Kind.Rewarded);

    void ShowFullScreen(string unit, Kind kind)
    {
        if (!units.TryGetValue(unit, out var u) || u.Kind != kind) return;
        bool canShow = u.Loaded && showingUnit is null;
        u.Loaded = false;
        if (!canShow)
        {
            if (kind == Kind.Rewarded) FailToPlay(unit, "Nothing to show");
            return;
        }
        if (kind == Kind.Rewarded && settings.FailPlay > 0 && random.NextDouble() < settings.FailPlay)
        {
            FailToPlay(unit, "The video could not be played");
            return;
        }
        showingUnit = unit;
        showingKind = kind;
        showingTime = 0;
        rewardGranted = false;
        confirmingClose = false;
        HoldTime();
        if (kind == Kind.Interstitial) screens?.ShowInterstitial(u.Creative);
        else screens?.ShowRewardedVideo(u.Creative);
        Impression(unit, u.Creative);
    }

    void StepShowing(float dt)
    {
        if (showingUnit is null || confirmingClose) return;
        showingTime += dt;
        if (showingKind == Kind.Interstitial)
        {
            screens?.UpdateInterstitial(InterstitialCloseDelay - showingTime);
            return;
        }
        if (!rewardGranted && showingTime >= RewardedVideoLength)
        {
            rewardGranted = true;
            RewardedVideoReceivedReward?.Invoke(showingUnit, "reward", 1);
        }
        screens?.UpdateRewardedVideo(Math.Min(showingTime, RewardedVideoLength) / RewardedVideoLength, RewardedVideoLength - showingTime, rewardGranted);
    }

    /// <summary>The close button of the ad on screen: an interstitial closes once it may; a video not yet finished asks first.</summary>
    public void OnCloseTap()
    {
        if (showingUnit is null) return;
        if (showingKind == Kind.Interstitial)
        {
            if (showingTime >= InterstitialCloseDelay) Close();
            return;
        }
        if (rewardGranted) Close();
        else
        {
            confirmingClose = true;
            screens?.AskToClose(true);
        }
    }

    /// <summary>"Close the video?" answered yes: it closes without the reward.</summary>
    public void OnConfirmClose()
    {
        if (!confirmingClose) return;
        confirmingClose = false;
        screens?.AskToClose(false);
        Close();
    }

    /// <summary>"Close the video?" answered no: the video plays on.</summary>
    public void OnResumeVideo()
    {
        if (!confirmingClose) return;
        confirmingClose = false;
        screens?.AskToClose(false);
    }

    void Close()
    {
        var unit = showingUnit!;
        var kind = showingKind;
        showingUnit = null;
        screens?.HideFullScreen();
        ReleaseTime();
        if (kind == Kind.Interstitial) InterstitialDismissed?.Invoke(unit);
        else RewardedVideoClosed?.Invoke(unit);
    }

    // A full-screen ad covers the game as the phone's ad screen would: the game's time stands still under it.
    void HoldTime()
    {
        if (holdingTime) return;
        holdingTime = true;
        savedTimeScale = Time.TimeScale;
        Time.TimeScale = 0;
    }

    void ReleaseTime()
    {
        if (!holdingTime || !Runtime.HasCurrent) return;
        holdingTime = false;
        Time.TimeScale = savedTimeScale;
    }

    void Impression(string unit, HouseCreative creative)
    {
        string data = $"{{\"network\":\"house\",\"unit\":\"{unit}\",\"creative\":\"{creative.Name}\"}}";
        ImpressionTracked?.Invoke(unit, data);
        if (!backgroundImpressions) return;
        var background = ImpressionTrackedInBackground;
        if (background is not null) ThreadPool.QueueUserWorkItem(_ => background(unit, data));
    }
}
