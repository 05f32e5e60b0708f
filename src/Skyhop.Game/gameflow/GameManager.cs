using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The controller of one visit to the game scene: the run's score and level, the heads-up display, the
/// settings, starting and ending the run and the dialogs around it. Every restart reloads the scene;
/// the three static flags carry the player's intent across the reload.
/// </summary>
public partial class GameManager : Component
{
    public static GameManager? instance;
    /// <summary>The invitation reward has been asked for in this app process.</summary>
    public static bool IsRequestedRewardInvitation;
    /// <summary>The next game scene skips the home screen, restores the carried score and starts at once.</summary>
    public static bool IsPlayImmediately;
    /// <summary>The heart for the next start is already paid.</summary>
    public static bool IsRestartLevel;

    public int score;
    int highScore;
    /// <summary>While true the character ignores touches and stands still, and moving obstacles wait.</summary>
    public bool paused;
    public int level;
    public float percentAppearToken;
    public float collectablePurplePercentage;
    public float collectableYellowPercentage;
    /// <summary>True while the home screen shows.</summary>
    public bool isHomceScene;
    Vector3 lastCheckpoint;
    Routine? streakTextRoutine;
    bool isSettingGroupOpen = true;
    float animationSpeed = 1;
    // Taken when the manager is made, so the end-of-frame and pause hooks always have the store.
    readonly SaveGameManager _saveGameManager = SaveGameManager.Instance;
    APIManager? _apiManager;

    // ---- world ----
    public WorldGeneration? worldGeneration;
    public WorldBit? lastWorldBit;
    public CameraScript[] cameraMoves = [];
    public GameObject? player;
    public GamePalettes[] palettes = [];
    public Material? blockMaterial;
    public Material? backgroundBlockMaterial;
    /// <summary>Token materials by kind: [0] yellow, [1] purple.</summary>
    public Material[] tokenMaterials = [];

    // ---- display ----
    public Label? heartText;
    public Label? cooldownText;
    public Label? scoreText;
    public Label? highScoreText;
    public Label? countDownText;
    public Label? levelText;
    public Label? flagText;
    public Label? coinsText;
    public TextLabel3D? streakText;
    public ParticleEffect? streakPartifleSystem;
    public Color[] streakPartifleSystemColors = [];

    // ---- settings ----
    public Image? musicButton;
    public Image? sfxButton;
    public Image? vibrationButton;
    public string? musicOnImage;
    public string? musicOffImage;
    public string? sfxOnImage;
    public string? sfxOffImage;
    public string? vibrationOnImage;
    public string? vibrationOffImage;
    public Animator? settingGroupAnimator;

    // ---- screen groups ----
    public GameObject[] objectsToDisableOnStartGame = [];
    public GameObject[] objectsToEnableOnStartGame = [];
    public GameObject[] objectsToDisableOnRespawn = [];
    public GameObject[] objectsToEnableOnRespawn = [];
    public Component[] componentsToDisableOnRespawn = [];
    public GameObject? loadingPanel;
    public GameObject? heartPanel;
    public GameObject? loginBtn;
    public GameObject? logoutBtn;
    public GameObject? gameNamePanel;
    public Label? nameTxt;
    public GameObject? buttonCoinDetail;
    /// <summary>The home button of the run; hidden while a death waits for its popup.</summary>
    public GameObject? homeButton;

    // ---- panels ----
    public PanelAddMoreLife? AddMoreLife;
    public PanelLifeShop? LifeShop;
    public PanelInviteFriend? InviteFriend;
    public PanelInventory? Inventory;
    public PopupContinue? popupContinue;
    public PopupContinue? popupNoMoreHeart;
    public PanelLogin? panelLogin;
    public PanelYesNo? panelYesNo;
    public PopupCoinDetail? popupCoinDetail;

    // ---- services ----
    public ReviewController? reviewController;
    public AdMixContainer? adMixContainer;

    LivesCountdownLink? countdown;
    Action<int>? invitationSucceeded;
    Action<string>? invitationFailed;

    internal int HighScoreShown => highScore;
    internal Vector3 LastCheckpoint => lastCheckpoint;
    internal bool IsSettingGroupOpen => isSettingGroupOpen;

    static Player Character => Player.instance ?? throw new InvalidOperationException("The game scene has no character.");
    static bool IsGuest => LoginService.CurLoginServiceType == LoginServiceType.GUEST;

    protected override void Awake()
    {
        AdsManager.Instance?.ShowBanner();
        reviewController = ReviewController.Instance;
        Application.TargetFrameRate = 60;
        instance = this;

        level = GameData.Instance.Level;
        if (levelText is not null) levelText.Text = level.ToString();
        updateCoinText(GameData.Instance.Coin);
        ComputeTokenOdds();

        countdown = new LivesCountdownLink(OnLivesCountdownUpdated, OnLivesCountdownFinished);
        countdown.Subscribe();

        _apiManager = APIManager.Instance;
        invitationSucceeded = OnRequestRewardByInvitationSuccess;
        invitationFailed = OnRequestRewardByInvitationFailed;
        if (_apiManager is not null)
        {
            _apiManager.OnRequestRewardByInvitationSuccess.Add(invitationSucceeded);
            _apiManager.OnRequestRewardByInvitationFailed.Add(invitationFailed);
        }

        if (!IsRequestedRewardInvitation && !IsGuest)
        {
            IsRequestedRewardInvitation = true;
            _apiManager?.RequestRewardByInvitation();
            loadingPanel?.SetActive(true);
        }
        buttonCoinDetail?.SetActive(!IsGuest);
    }

    // Purple and yellow odds grow by one point per level from a third of the base odds, up to the base.
    void ComputeTokenOdds()
    {
        var spawner = TokenSpawnManager.Instance;
        float purple = spawner?.GetPercentSpawn(TokenType.PURPLE) ?? 0;
        float yellow = spawner?.GetPercentSpawn(TokenType.YELLOW) ?? 0;
        collectablePurplePercentage = purple / 3f + (level - 1);
        if (collectablePurplePercentage > purple) collectablePurplePercentage = purple;
        collectableYellowPercentage = yellow / 3f + (level - 1);
        if (collectableYellowPercentage > yellow) collectableYellowPercentage = yellow;
        percentAppearToken = collectablePurplePercentage + collectableYellowPercentage;
    }

    protected override void Start()
    {
        LivesSystem.instance?.Init();

        var music = nameof(SoundManager.ClipType.Music);
        var sfx = nameof(SoundManager.ClipType.SFX);
        if (!Prefs.HasKey(music)) Prefs.SetInt(music, 1);
        if (!Prefs.HasKey(sfx)) Prefs.SetInt(sfx, 1);
        SetMusicSprites();

        if (Prefs.HasKey("Vibration")) HapticManager.isVibrationOn = Prefs.GetInt("Vibration") == 1;
        else
        {
            Prefs.SetInt("Vibration", 1);
            HapticManager.isVibrationOn = true;
        }
        SetVibrationSprite();

        var login = LoginService.CurLoginServiceType;
        bool signedIn = login != LoginServiceType.GUEST && login != LoginServiceType.NONE;
        loginBtn?.SetActive(!signedIn);
        logoutBtn?.SetActive(signedIn);
        gameNamePanel?.SetActive(signedIn);
        if (signedIn && nameTxt is not null) nameTxt.Text = GameData.Instance.NickName;

        isHomceScene = true;
        ProgressSlider.instance?.updateLevelTexts(level);
        SoundManager.instance?.Init();
        SetSessionColorPalette();
        Character.RandomModel();

        highScore = Prefs.GetInt("HighScore");
        updateScore();
        if (highScoreText is not null) highScoreText.Text = highScore.ToString();

        pauseGame(true);
        Log.Debug($"LevelUpScore{Prefs.GetInt("LevelUpScore")}");
        if (IsPlayImmediately)
        {
            score = Prefs.GetInt("LevelUpScore");
            updateScore();
            foreach (var c in componentsToDisableOnRespawn) c.Enabled = false;
            foreach (var o in objectsToDisableOnRespawn) o?.SetActive(false);
            foreach (var o in objectsToEnableOnRespawn) o.SetActive(true);
            play();
            LevelBanner.instance?.ShowLevelStart(level);
            Prefs.SetInt("LevelUpScore", 0);
        }
        IsPlayImmediately = false;
    }

    protected override void Update()
    {
        if (!IsGuest && !isHomceScene) TokenSpawnManager.Instance?.OnUpdate();
    }

    protected override void LateUpdate() => _saveGameManager.OnEndOfFrame();

    protected override void OnApplicationPause(bool pause)
    {
        // Closed or sent to the background mid-run, the app may never come back: the best so far is kept before the save.
        if (pause && !isHomceScene) KeepBest();
        _saveGameManager.OnApplicationPause(pause);
    }

    protected override void OnDestroy()
    {
        countdown?.Unsubscribe();
        if (_apiManager is not null)
        {
            if (invitationSucceeded is not null) _apiManager.OnRequestRewardByInvitationSuccess.Remove(invitationSucceeded);
            if (invitationFailed is not null) _apiManager.OnRequestRewardByInvitationFailed.Remove(invitationFailed);
        }
        if (instance == this) instance = null;
    }
}
