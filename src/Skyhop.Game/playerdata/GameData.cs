using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The facade over the player's data: hearts with the cap of 10 and the inventory above it, token
/// totals, the best level and the game's UTC clock. Every setter that changes saved state asks the
/// save store for a save at the end of the frame; every value is kept within <see cref="PlayerLimits"/>.
/// </summary>
public sealed class GameData
{
    static GameData? instance;

    /// <summary>The facade; made on first read, which also makes the save store.</summary>
    public static GameData Instance => instance ??= new GameData();

    /// <summary>Tokens collected in the current run.</summary>
    public static int TokenInGame;

    /// <summary>Level to play; in memory only, 1 at every start of the app.</summary>
    public int Level = 1;
    /// <summary>The player's display name.</summary>
    public string NickName = "Guest";
    /// <summary>Yellow-token change not yet reported.</summary>
    public int DifYellowToken;

    int _inventoryHeart;
    DateTime _startTime;
    double _cacheRealtimeSession;
    bool hasStartTime;
    // Time the machine slept since the clock was anchored, and the readings of both clocks at the last look.
    double _sleptSeconds;
    double _lastRealtime;
    DateTime _lastCalendar;
    readonly SaveGameManager _saveGameMgr;

    GameData()
    {
        _saveGameMgr = SaveGameManager.Instance;
    }

    UserData User => _saveGameMgr.User;
    PlayerSaveData Saved => _saveGameMgr.SavedPack.SaveData;

    // ---- the game's UTC clock ----

    /// <summary>Anchors the game's UTC clock to <paramref name="start"/> at the engine's real-time reading now.</summary>
    public void SetStartTime(DateTime start)
    {
        _startTime = start.Kind == DateTimeKind.Local ? start.ToUniversalTime() : DateTime.SpecifyKind(start, DateTimeKind.Utc);
        _cacheRealtimeSession = RealtimeNow;
        _sleptSeconds = 0;
        _lastRealtime = _cacheRealtimeSession;
        _lastCalendar = CalendarNow;
        hasStartTime = true;
    }

    /// <summary>A jump of the device's calendar this much beyond the real time passed between two looks is a sleep.</summary>
    internal const double SleepJumpSeconds = 5;

    /// <summary>
    /// The start time plus the real time passed since it was set, plus the time the machine slept meanwhile.
    /// Setting the device clock back never moves it.
    /// </summary>
    public DateTime UTCNow
    {
        get
        {
            // The boot flow anchors the clock first; a read before that anchors it to the device's clock.
            if (!hasStartTime) SetStartTime(Application.UtcNow);
            double realtime = RealtimeNow;
            NoteSleep(realtime);
            return _startTime.AddTicks((long)((realtime - _cacheRealtimeSession + _sleptSeconds) * TimeSpan.TicksPerSecond));
        }
    }

    // The real-time clock is monotonic and stands still while the machine sleeps; the calendar runs on. A calendar
    // that moved much further than the real time did is a machine that slept: the game's clock takes the gap, so the
    // hearts that fell due during the sleep come. A calendar that moved less, or back, is a clock set by hand and
    // changes nothing, as on a restart the refill is never more than one countdown away whatever the clock says.
    void NoteSleep(double realtime)
    {
        var calendar = CalendarNow;
        double gap = (calendar - _lastCalendar).TotalSeconds - (realtime - _lastRealtime);
        if (gap > SleepJumpSeconds) _sleptSeconds += gap;
        _lastRealtime = realtime;
        _lastCalendar = calendar;
    }

    static double RealtimeNow => Runtime.Current.Clock.RealtimeSinceStartup;
    static DateTime CalendarNow => Runtime.Current.Clock.CalendarNow;

    // ---- hearts ----

    /// <summary>Hearts that count as lives, 0 to 10; a read moves any part above 10 into the inventory.</summary>
    public int Heart
    {
        get
        {
            var user = User;
            if (user.Heart > Constants.MaxHeart)
            {
                _inventoryHeart += user.Heart - Constants.MaxHeart;
                user.Heart = Constants.MaxHeart;
            }
            return user.Heart;
        }
        set
        {
            var user = User;
            value = PlayerLimits.Clamp("Heart", value, 0, PlayerLimits.MaxHearts);
            user.DifHeart += value - Heart;
            if (value > Constants.MaxHeart)
            {
                InventoryHeart = _inventoryHeart + (value - Constants.MaxHeart);
                value = Constants.MaxHeart;
            }
            user.Heart = value;
            _saveGameMgr.OnRequestSaveGame();
            GameManager.instance?.SetHeart();
        }
    }

    /// <summary>Hearts above the cap; a plain value (writing it does not save).</summary>
    public int InventoryHeart { get => _inventoryHeart; set => _inventoryHeart = PlayerLimits.Clamp("InventoryHeart", value, 0, PlayerLimits.MaxHearts); }

    /// <summary>Moves one inventory heart into the hearts; the total (and so the reported change) stays the same.</summary>
    public void GetHeartFromInventory()
    {
        if (_inventoryHeart <= 0) return;
        _inventoryHeart--;
        User.Heart++;
        GameManager.instance?.SetHeart();
    }

    // ---- tokens and best level ----

    /// <summary>The purple-token total of the account.</summary>
    public int Coin
    {
        get => User.Token;
        set
        {
            value = PlayerLimits.Clamp("Coin", value, 0, PlayerLimits.MaxCount);
            User.Token = value;
            _saveGameMgr.OnRequestSaveGame();
            GameManager.instance?.updateCoinText(value);
        }
    }

    /// <summary>Purple tokens collected in the current leaderboard week.</summary>
    public int PurpleTokenInWeek
    {
        get => Saved.PurpleTokenInWeek;
        set
        {
            Saved.PurpleTokenInWeek = PlayerLimits.Clamp("PurpleTokenInWeek", value, 0, PlayerLimits.MaxCount);
            _saveGameMgr.OnRequestSaveGame();
        }
    }

    /// <summary>Yellow tokens collected in the current leaderboard week; a write adds the change to <see cref="DifYellowToken"/>.</summary>
    public int YellowToken
    {
        get => Saved.YellowToken;
        set
        {
            var saved = Saved;
            value = PlayerLimits.Clamp("YellowToken", value, 0, PlayerLimits.MaxCount);
            // Summed like the purple change, so every write before the next report is sent.
            DifYellowToken += value - saved.YellowToken;
            saved.YellowToken = value;
            _saveGameMgr.OnRequestSaveGame();
        }
    }

    /// <summary>Best level reached.</summary>
    public int HighScore
    {
        get => Saved.HighScore;
        set
        {
            Saved.HighScore = PlayerLimits.Clamp("HighScore", value, 0, PlayerLimits.MaxCount);
            _saveGameMgr.OnRequestSaveGame();
        }
    }

    /// <summary>Forgets the facade and the store (a fresh app process, for tests).</summary>
    internal static void Reset()
    {
        instance = null;
        TokenInGame = 0;
        SaveGameManager.Reset();
    }
}
