using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The heart refill service: while the player has fewer than 10 hearts one comes back every 300
/// seconds on the game's UTC clock. It counts down to the next heart, tells its subscribers once per
/// second, and catches up on the hearts that fell due while the game was closed or in the background.
/// One instance, kept across scene loads; hearts themselves live in <see cref="GameData"/>.
/// </summary>
public sealed class LivesSystem : Component
{
    /// <summary>The single lives system.</summary>
    public static LivesSystem? instance;

    DateTime nextLifeTime;
    bool runningCountdown;
    float accTime;
    /// <summary>Told the time left to the next heart (may be slightly negative at a refill) and the hearts.</summary>
    public readonly List<Action<TimeSpan, int>> onCountdownUpdated = new();
    /// <summary>Told that no countdown runs any more, with the hearts.</summary>
    public readonly List<Action<int>> onCountdownFinished = new();
    SaveGameManager? _saveGameMgr;
    bool isInit;

    static GameData Data => GameData.Instance;
    SaveGameManager Store => _saveGameMgr ??= SaveGameManager.Instance;
    PlayerSaveData Saved => Store.SavedPack.SaveData;

    /// <summary>True while a countdown to the next heart runs.</summary>
    public bool IsCountingDown => runningCountdown;

    protected override void Awake() => SingleInstance.Claim(ref instance, this, keepAcrossScenes: true);

    protected override void OnDestroy() => SingleInstance.Release(ref instance, this);

    /// <summary>Starts the system (or, when it already runs, recomputes): catches up and starts or stops the countdown.</summary>
    public void Init()
    {
        if (isInit) SyncTime();
        isInit = true;
        _saveGameMgr = SaveGameManager.Instance;
        SyncTime();
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Going to the background needs nothing: the saved instant already holds the next heart.
        if (!paused && isInit) SyncTime();
    }

    /// <summary>Recomputes the hearts and the countdown from the saved instant of the next heart.</summary>
    public void SyncTime()
    {
        int hearts = Data.Heart;
        if (hearts >= Constants.MaxHeart)
        {
            StopCountdown();
            return;
        }
        long next = Saved.NextLifeTime;
        if (next == 0)
        {
            StartCountdown(Constants.TimeToNextLife);
            return;
        }
        long now = Data.UTCNow.Ticks;
        if (next > now)
        {
            // The next heart is never more than one refill away; more means the clock it was set on ran ahead.
            long ahead = Math.Min((next - now) / TimeSpan.TicksPerSecond, Constants.TimeToNextLife);
            StartCountdown((int)ahead);
            return;
        }
        GrantDue(hearts, (now - next) / TimeSpan.TicksPerSecond);
    }

    // The next heart fell due `late` whole seconds ago: that heart and one for each whole refill since are
    // granted, and the countdown goes on in the same phase, so no part of the elapsed time is lost.
    void GrantDue(int hearts, long late)
    {
        long due = hearts + late / Constants.TimeToNextLife + 1;
        int refilled = (int)Math.Min(due, Constants.MaxHeart);
        Data.Heart = refilled;
        if (refilled >= Constants.MaxHeart) StopCountdown();
        else StartCountdown(Constants.TimeToNextLife - (int)(late % Constants.TimeToNextLife));
    }

    protected override void Update()
    {
        if (!runningCountdown) return;
        accTime += Time.DeltaTime;
        if (accTime < 1f) return;
        accTime = 0f;
        var left = nextLifeTime - Data.UTCNow;
        RaiseUpdated(left, Data.Heart);
        if (left.Ticks / TimeSpan.TicksPerSecond <= 0)
        {
            // A late tick (a frozen frame, the home dialog's stopped time, a machine that slept) catches up
            // every heart that fell due meanwhile, as the start-up catch-up does.
            StopCountdown();
            GrantDue(Data.Heart, Math.Max(0, -left.Ticks) / TimeSpan.TicksPerSecond);
        }
    }

    /// <summary>Adds hearts (above 10 they go to the inventory); at 10 the countdown stops, below it one runs.</summary>
    public void AddLife(int amount)
    {
        int hearts = Data.Heart;
        Data.Heart = hearts + amount;
        if (hearts + amount >= Constants.MaxHeart) StopCountdown();
        else if (!runningCountdown) StartCountdown(Constants.TimeToNextLife);
    }

    /// <summary>Spends one heart (never below 0); a countdown starts when none runs.</summary>
    public void RemoveLife()
    {
        int hearts = Math.Max(Data.Heart - 1, 0);
        Data.Heart = hearts;
        if (hearts < Constants.MaxHeart && !runningCountdown) StartCountdown(Constants.TimeToNextLife);
    }

    /// <summary>Moves one inventory heart into the hearts.</summary>
    public void TransferHeartFromInventory()
    {
        int hearts = Data.Heart;
        Data.GetHeartFromInventory();
        if (hearts + 1 >= Constants.MaxHeart) StopCountdown();
        else if (!runningCountdown) StartCountdown(Constants.TimeToNextLife);
    }

    /// <summary>Sets the next heart <paramref name="timeToNextLife"/> seconds from now and runs the countdown.</summary>
    public void StartCountdown(int timeToNextLife)
    {
        SetTimeToNextLife(timeToNextLife);
        runningCountdown = true;
        if (onCountdownUpdated.Count > 0) RaiseUpdated(nextLifeTime - Data.UTCNow, Data.Heart);
    }

    public void StopCountdown()
    {
        runningCountdown = false;
        if (onCountdownFinished.Count > 0) RaiseFinished(Data.Heart);
    }

    /// <summary>The next heart comes <paramref name="seconds"/> from now; the instant is saved at the end of the frame.</summary>
    public void SetTimeToNextLife(int seconds)
    {
        nextLifeTime = Data.UTCNow.AddSeconds(seconds);
        Saved.NextLifeTime = nextLifeTime.Ticks;
        Store.OnRequestSaveGame();
    }

    /// <summary>Adds the two callbacks and tells the whole lists the current state at once.</summary>
    public void Subscribe(Action<TimeSpan, int> updateCallback, Action<int> finishCallback)
    {
        onCountdownUpdated.Add(updateCallback);
        onCountdownFinished.Add(finishCallback);
        int hearts = Data.Heart;
        if (hearts >= Constants.MaxHeart) RaiseFinished(hearts);
        else RaiseUpdated(nextLifeTime - Data.UTCNow, hearts);
    }

    public void Unsubscribe(Action<TimeSpan, int> updateCallback, Action<int> finishCallback)
    {
        onCountdownUpdated.Remove(updateCallback);
        onCountdownFinished.Remove(finishCallback);
    }

    void RaiseUpdated(TimeSpan left, int hearts)
    {
        for (int i = 0; i < onCountdownUpdated.Count; i++) onCountdownUpdated[i](left, hearts);
    }

    void RaiseFinished(int hearts)
    {
        for (int i = 0; i < onCountdownFinished.Count; i++) onCountdownFinished[i](hearts);
    }
}
