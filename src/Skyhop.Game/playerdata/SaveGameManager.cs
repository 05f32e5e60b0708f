using System.Buffers;
using System.Text;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The store of the player's data: builds the account record and the save pack when the user data
/// arrives, writes the save at the end of every frame that asked for one (a guest's to the save file
/// and the preferences) and reports each frame's changes to the server for a signed-in player.
/// </summary>
public sealed class SaveGameManager
{
    /// <summary>Preference of a guest's purple-token total.</summary>
    public const string KEY_PLAYER_APPLE = "Player's Apple";
    /// <summary>Preference of a guest's hearts plus inventory hearts.</summary>
    public const string KEY_PLAYER_HEART = "Player's Heart";
    /// <summary>
    /// Preference of the instant of the next heart (ticks as text), written with the hearts in one file,
    /// so hearts and refill time always come back as a pair.
    /// </summary>
    public const string KEY_PLAYER_NEXT_HEART = "Player's Next Heart";
    const string GuestUserID = "Local User";
    const int GuestHeartsAtFirstStart = 10;
    // From this supporter tier up banner and interstitial ads are off.

    static SaveGameManager? instance;

    /// <summary>The store; made on first read.</summary>
    public static SaveGameManager Instance => instance ??= new SaveGameManager();

    /// <summary>The guest's save file: the persistent data folder followed by "/playerSave.json".</summary>
    public static string saveGamePath = "";

    PlayerSavePack? savedPack;
    UserData? userData;
    /// <summary>A save is due at the end of this frame.</summary>
    public bool isRequestSave;
    bool isDirty;
    bool isSendDataToServer;
    string referralLink = Constants.DEFAULT_REFERRAL_LINK;
    // The bytes of the last save made (ASCII); its text is made from them on first read only.
    readonly ArrayBufferWriter<byte> savedPackBytes = new(512);
    string? savedPackText = "";
    string stringSavedPack => savedPackText ??= Encoding.ASCII.GetString(savedPackBytes.WrittenSpan);
    /// <summary>The save text of the last save made (what a replay compares).</summary>
    public string LastSaveText => stringSavedPack;
    // The refill time as written to the preferences, formatted again only when it changes.
    long nextHeartTicks;
    string? nextHeartText;
    readonly FileWriteSlot guestSaveSlot;
    APIManager? apiManager;
    readonly SaveFile saveFile;
    readonly SaveStatus saveStatus = new();
    readonly Action<RequestUserInfor> onUserInforSuccess;
    readonly Action<string> onUserInforFailed, onUpdateSuccess, onUpdateFailed;

    SaveGameManager()
    {
        saveGamePath = DataFolder.Path + "/playerSave.json";
        // A save of an earlier store still on its way lands before the file is opened and read.
        FlushWrites();
        saveFile = new SaveFile(saveGamePath);
        guestSaveSlot = BackgroundFileWriter.Shared.CreateSlot(Path.GetFullPath(saveGamePath), WriteGuestFile);
        onUserInforSuccess = OnRequestUserInforSuccess;
        onUserInforFailed = OnRequestUserInforFailed;
        onUpdateSuccess = OnUpdateUserInforSuccess;
        onUpdateFailed = OnUpdateUserInforFailed;
        TakeServerClient();
    }

    // The server client is taken at construction; a store made before it exists takes it at the first load.
    void TakeServerClient()
    {
        if (apiManager is not null || APIManager.Instance is null) return;
        apiManager = APIManager.Instance;
        apiManager.OnRequestUserInforSuccess.Add(onUserInforSuccess);
        apiManager.OnRequestUserInforFailed.Add(onUserInforFailed);
        apiManager.OnUpdateUserInforSuccess.Add(onUpdateSuccess);
        apiManager.OnUpdateUserInforFailed.Add(onUpdateFailed);
    }

    /// <summary>True once the player's data has arrived (the pack and the account record exist).</summary>
    public bool HasData => savedPack is not null && userData is not null;
    /// <summary>The current save pack; before the player's data has arrived an empty one that is never saved.</summary>
    public PlayerSavePack SavedPack => savedPack ?? (placeholderPack ??= new PlayerSavePack());
    /// <summary>The current account record; before the player's data has arrived an empty one that is never reported.</summary>
    public UserData User => userData ?? (placeholderUser ??= new UserData("", 0, 0, 0, ""));
    /// <summary>The player's referral link.</summary>
    public string ReferralLink => referralLink;
    /// <summary>Whether progress reaches the disk, and the player's messages about it.</summary>
    public SaveStatus Status => saveStatus;

    // Read before the player's data has arrived (the loading screen, a fetch that keeps failing): empty records
    // that answer zeros and are never saved or reported, so no reader throws and nothing real is overwritten.
    PlayerSavePack? placeholderPack;
    UserData? placeholderUser;

    static bool IsGuest => LoginService.CurLoginServiceType == LoginServiceType.GUEST;

    // ---- loading ----

    /// <summary>
    /// Starts loading the player's data: a server request for a signed-in player; a guest plays offline,
    /// so the store builds the data at once from the preferences and the save file, then tells every
    /// other listener of the server client (when one exists) with the same record.
    /// </summary>
    public void DoLoadSavedGame(LoginServiceType loginType)
    {
        TakeServerClient();
        if (loginType == LoginServiceType.GUEST)
        {
            LoadGuest();
            return;
        }
        if (apiManager is null)
        {
            Log.Error("The player's data cannot be loaded: no server client exists.");
            return;
        }
        apiManager.RequestUserInfor();
    }

    void LoadGuest()
    {
        var record = new RequestUserInfor
        {
            UserID = GuestUserID,
            Token = Prefs.GetInt(KEY_PLAYER_APPLE, 0),
            Heart = Prefs.GetInt(KEY_PLAYER_HEART, GuestHeartsAtFirstStart),
        };
        OnRequestUserInforSuccess(record);
        if (apiManager is null) return;
        var handlers = apiManager.OnRequestUserInforSuccess.ToArray();
        foreach (var handler in handlers)
            if (handler != onUserInforSuccess) handler(record);
    }

    /// <summary>Builds the data model from the user data: account record, settings, save pack, weekly counters.</summary>
    public void OnRequestUserInforSuccess(RequestUserInfor infor)
    {
        if (correctingTotals && userData is not null && !IsGuest && infor.UserID == userData.UserID)
        {
            CorrectTotals(infor);
            return;
        }
        GameData.Instance.InventoryHeart = 0;
        referralLink = Constants.DEFAULT_REFERRAL_LINK;
        int token = PlayerLimits.Clamp("Token", infor.Token, 0, PlayerLimits.MaxCount);
        int heart = PlayerLimits.Clamp("Heart", infor.Heart, 0, PlayerLimits.MaxHearts);
        userData = new UserData(infor.UserID, token, heart, infor.SupporterLevel, infor.TierExpired);

        ApplySettings(infor);

        byte[]? gameSave = infor.GameSave;
        if (!IsGuest)
        {
            // What this device reported and the server has not confirmed yet counts already: the totals and the newest save.
            var pending = Outbox.PendingFor(infor.UserID);
            userData.Token = PlayerLimits.Clamp("Token", token + pending.Token, 0, PlayerLimits.MaxCount);
            userData.Heart = PlayerLimits.Clamp("Heart", heart + pending.Heart, 0, PlayerLimits.MaxHearts);
            // Those changes are reported already (they wait in the outbox), not again.
            userData.DifToken = 0;
            userData.DifHeart = 0;
            if (pending.GameSave is not null) gameSave = pending.GameSave;
            reportInFlight = null;
            reportRetryAt = 0;
            outboxWaiting = Outbox.NextFor(infor.UserID) is not null;
            // Reports sent by an earlier run without an answer: once they are confirmed, the totals are fetched again.
            uncertainReports = Outbox.HasSentFor(infor.UserID);
            correctingTotals = false;
        }
        savedPack = IsGuest ? LoadGuestPack() : LoadServerPack(gameSave);
        PlayerLimits.ClampRecord(savedPack.SaveData);
        if (IsGuest) TakeRefillTimeOfTheHearts(savedPack.SaveData);
        AlignWeeklyCounters(savedPack.SaveData, infor.LeaderboardScore);

        _ = new NotificationManager();
    }

    void ApplySettings(RequestUserInfor infor)
    {
        if (IsGuest)
        {
            AdsManager.ApplyAccount(infor.SupporterLevel, AdsManager.GuestTimeShowAds, AdsManager.GuestTokenPerAds);
            _ = new TokenSpawnManager(Constants.DEFAULT_PERCENT_APPEAR_PURPLE_TOKEN, Constants.DEFAULT_PERCENT_APPEAR_YELLOW_TOKEN);
            return;
        }
        if (!string.IsNullOrEmpty(infor.ReferralLink)) referralLink = infor.ReferralLink;
        // The tier switches banners and interstitials (kept until the ad manager wakes); the pacing and the tokens per video come along.
        var ads = infor.GameConfig;
        AdsManager.ApplyAccount(infor.SupporterLevel, ads?.time_show_ads ?? 0, ads?.token_per_ads ?? 0);
        var odds = infor.TokenConfig;
        if (odds is not null && (odds.percent_appear_purple_token > 0 || odds.percent_appear_yellow_token > 0))
            _ = new TokenSpawnManager(odds.percent_appear_purple_token, odds.percent_appear_yellow_token);
        else
            _ = new TokenSpawnManager(Constants.DEFAULT_PERCENT_APPEAR_PURPLE_TOKEN, Constants.DEFAULT_PERCENT_APPEAR_YELLOW_TOKEN);
    }

    // The save file, else its backup; a new pack at the first start or when neither can be read.
    PlayerSavePack LoadGuestPack()
    {
        FlushWrites();
        bool read = saveFile.TryRead(PlayerSavePack.FromSaveText, out var pack, out bool fromBackup);
        // A file that exists but cannot be read is kept and never written: the player is told at once.
        saveStatus.Report(saveFile.ReadProblem ?? Prefs.Problem);
        if (read)
        {
            // Restore the file from the backup at the next save.
            if (fromBackup) isRequestSave = true;
            return pack;
        }
        isRequestSave = true;
        return new PlayerSavePack();
    }

    // The hearts come from the preferences, the refill time from the save file; the two are written one
    // after the other, and either may come back from its backup. The copy of the refill time written with
    // the hearts is the one that belongs to them, so a kill between the files never pairs new hearts with
    // an old refill time (free hearts at the next catch-up).
    static void TakeRefillTimeOfTheHearts(PlayerSaveData save)
    {
        if (!Prefs.HasKey(KEY_PLAYER_NEXT_HEART)) return;
        if (!long.TryParse(Prefs.GetString(KEY_PLAYER_NEXT_HEART), System.Globalization.NumberStyles.None,
                System.Globalization.CultureInfo.InvariantCulture, out long ticks))
        {
            Log.Warning($"The preference '{KEY_PLAYER_NEXT_HEART}' is not a time; the save's refill time is kept.");
            return;
        }
        ticks = PlayerLimits.ClampTicks(KEY_PLAYER_NEXT_HEART, ticks);
        if (ticks == save.NextLifeTime) return;
        Log.Info($"The next heart's time saved with the hearts ({ticks}) replaces the save file's ({save.NextLifeTime}).");
        save.NextLifeTime = ticks;
    }

    PlayerSavePack LoadServerPack(byte[]? gameSave)
    {
        if (gameSave is null || gameSave.Length == 0)
        {
            isRequestSave = true;
            return new PlayerSavePack();
        }
        try
        {
            return PlayerSavePack.FromSaveText(Encoding.UTF8.GetString(gameSave));
        }
        catch (FormatException e)
        {
            Log.Error($"The server's save cannot be read: {e.Message}");
            return savedPack ?? new PlayerSavePack();
        }
    }

    // Keeps the week's counters in line with the server's leaderboard score; 0 means a new week (and always for a guest).
    static void AlignWeeklyCounters(PlayerSaveData save, int leaderboardScore)
    {
        if (leaderboardScore != 0)
        {
            if (leaderboardScore > save.YellowToken + save.PurpleTokenInWeek)
                save.PurpleTokenInWeek = leaderboardScore - save.YellowToken;
            return;
        }
        save.YellowToken = 0;
        save.PurpleTokenInWeek = 0;
    }

    /// <summary>A failed fetch is retried by the boot flow; a failed fetch of the totals leaves them as they are.</summary>
    public void OnRequestUserInforFailed(string msg)
    {
        if (!correctingTotals) return;
        correctingTotals = false;
        outboxWaiting = true;
    }
    /// <summary>The answer to a report is not used.</summary>
    public void OnUpdateUserInforSuccess(string msg) => ReportAnswered(confirmed: true, msg);
    /// <summary>A report that failed on its way is sent again later; one the server refused for good is dropped (logged).</summary>
    public void OnUpdateUserInforFailed(string msg) => ReportAnswered(confirmed: false, msg);

    // ---- saving ----

    /// <summary>Asks for a save; it is made at the end of the frame.</summary>
    public void OnRequestSaveGame() => isRequestSave = true;

    public void OnMarkDirty() => isDirty = true;

    public void SaveIfDirty()
    {
        if (isDirty) isRequestSave = true;
    }

    /// <summary>
    /// The end-of-frame step (the game session manager calls it after every frame): a due save, then a
    /// due report; in a frame without a report the unreported changes are cleared.
    /// </summary>
    public void OnEndOfFrame()
    {
        if (isRequestSave) DoSaveGame();
        TakeWriteOutcome();
        saveStatus.ShowPending();
        if (isSendDataToServer)
        {
            SendData();
            return;
        }
        if (userData is null) return;
        if (outboxWaiting) PumpOutbox();
        userData.Memo = "";
        userData.DifToken = 0;
        userData.DifHeart = 0;
        userData.LevelGetToken = 0;
    }

    /// <summary>The app goes to the background (true) or comes back: a pending save is written at once when pausing.</summary>
    public void OnApplicationPause(bool pause)
    {
        if (!pause) return;
        // The system may end a paused app without another frame, so a requested save is not left waiting
        // either, and the writer finishes what it was handed (the preferences with it).
        if (isDirty || isRequestSave) DoSaveGame();
        Prefs.Save();
        FlushAndReport();
    }

    /// <summary>Waits until every save handed to the background writer is on disk.</summary>
    public static void FlushWrites() => BackgroundFileWriter.Shared.Flush();

    /// <summary>Waits for the background writer, then tells the player the outcome of the latest save at once (else at the next end of frame).</summary>
    public void FlushAndReport()
    {
        FlushWrites();
        TakeWriteOutcome();
    }

    /// <summary>Writes the save: a guest's to the preferences and the save file, a signed-in player's as the next report.</summary>
    public void DoSaveGame()
    {
        // Nothing to write before the player's data has arrived; the request stays for the first frame after.
        if (savedPack is null || userData is null) return;
        bool guest = IsGuest;
        if (guest)
        {
            Prefs.SetInt(KEY_PLAYER_APPLE, userData.Token);
            Prefs.SetInt(KEY_PLAYER_HEART, userData.Heart + GameData.Instance.InventoryHeart);
            Prefs.SetString(KEY_PLAYER_NEXT_HEART, NextHeartText(savedPack.SaveData.NextLifeTime));
        }
        savedPackBytes.ResetWrittenCount();
        savedPack.WriteSaveText(savedPackBytes);
        savedPackText = null;
        if (guest) WriteGuestSave();
        else isSendDataToServer = true;
        isDirty = false;
        isRequestSave = false;
    }

    /// <summary>Raised on the writer's thread with the save text each time a guest's save is on disk.</summary>
    public event Action<string>? GuestSaveWritten;

    string NextHeartText(long ticks)
    {
        if (nextHeartText is null || ticks != nextHeartTicks)
        {
            nextHeartText = ticks.ToString(System.Globalization.CultureInfo.InvariantCulture);
            nextHeartTicks = ticks;
        }
        return nextHeartText;
    }

    // The frame only hands the bytes over (the slot copies them); the background writer replaces the file
    // (temporary file, flush, rename, backup) and leaves its outcome for the next end of frame. The
    // preferences follow at the end of the frame through the same writer.
    void WriteGuestSave()
    {
        if (saveFile.ReadProblem is not null)
        {
            // The file is kept as it is: nothing to write, and the player already knows.
            Volatile.Write(ref writeOutcome, new WriteOutcome(saveFile.ReadProblem));
            return;
        }
        guestSaveSlot.Hand(savedPackBytes.WrittenSpan);
    }

    // On the writer's thread.
    void WriteGuestFile(ReadOnlySpan<byte> content)
    {
        string? problem = null;
        try
        {
            saveFile.Write(content);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The save could not be written to '{saveFile.FilePath}': {e.Message}");
            problem = AtomicFile.Describe(e);
        }
        Volatile.Write(ref writeOutcome, problem is null ? WriteOutcome.Written : new WriteOutcome(problem));
        if (problem is null && GuestSaveWritten is { } written) written(Encoding.ASCII.GetString(content));
    }

    sealed record WriteOutcome(string? Problem)
    {
        public static readonly WriteOutcome Written = new((string?)null);
    }
    WriteOutcome? writeOutcome;

    // A failure is told to the player once (and its end once); the next save tries again.
    void TakeWriteOutcome()
    {
        var outcome = Interlocked.Exchange(ref writeOutcome, null);
        if (outcome is not null) saveStatus.Report(outcome.Problem ?? Prefs.Problem);
    }

    /// <summary>Reports this frame's changes with the whole save text, then clears them.</summary>
    public void SendData()
    {
        isSendDataToServer = false;
        if (userData is null) return;
        var gameData = GameData.Instance;
        var report = new UserInfor
        {
            UserID = userData.UserID,
            Token = userData.DifToken,
            YellowToken = gameData.DifYellowToken,
            Heart = userData.DifHeart,
            GameSave = Encoding.ASCII.GetBytes(stringSavedPack),
            Memo = userData.Memo,
            Level = userData.LevelGetToken,
        };
        userData.Memo = "";
        userData.DifToken = 0;
        userData.DifHeart = 0;
        userData.LevelGetToken = 0;
        gameData.DifYellowToken = 0;
        // The report waits in the outbox (on disk) until the server confirms it, so no change is lost or counted twice.
        Outbox.Add(report);
        outboxWaiting = true;
        PumpOutbox();
    }

    // ---- the outbox of unconfirmed reports ----

    /// <summary>Seconds before a failed report is sent again.</summary>
    public const float ReportRetrySeconds = 5f;
    /// <summary>Seconds after which a report without an answer counts as lost and is sent again (with its id).</summary>
    public const float ReportAnswerSeconds = 30f;

    ReportOutbox? outbox;
    bool uncertainReports, correctingTotals;
    ReportOutbox.Entry? reportInFlight;
    double reportSentAt, reportRetryAt;
    bool outboxWaiting;

    /// <summary>The reports the server has not confirmed yet (kept beside the save).</summary>
    public ReportOutbox Outbox => outbox ??= new ReportOutbox(Path.Combine(DataFolder.Path, ReportOutbox.FileName));

    static double Realtime => Runtime.Current.Clock.RealtimeSinceStartup;

    /// <summary>Sends the oldest waiting report of the signed-in account, one at a time, when none is on its way.</summary>
    void PumpOutbox()
    {
        if (apiManager is null || userData is null || IsGuest) return;
        double now = Realtime;
        if (reportInFlight is not null)
        {
            if (now - reportSentAt < ReportAnswerSeconds) return;
            Log.Warning("A report got no answer; it is sent again.");
            reportInFlight = null;
        }
        if (now < reportRetryAt) return;
        // Nothing goes out while the server's totals are being fetched, so they hold exactly what was confirmed.
        if (correctingTotals) return;
        var next = Outbox.NextFor(userData.UserID);
        if (next is null)
        {
            outboxWaiting = false;
            if (uncertainReports)
            {
                // Whether the reports of an earlier run were on the account before is known only now: ask for the totals.
                uncertainReports = false;
                correctingTotals = true;
                apiManager.RequestUserInfor();
            }
            return;
        }
        Outbox.MarkSent(next);
        reportInFlight = next;
        reportSentAt = now;
        apiManager.UpdateUserInfor(next.Report);
    }

    // The server's totals plus what was never sent; the save, settings and everything else stay as they are.
    void CorrectTotals(RequestUserInfor infor)
    {
        correctingTotals = false;
        outboxWaiting = true;
        var user = userData!;
        var pending = Outbox.PendingFor(infor.UserID);
        int difToken = user.DifToken, difHeart = user.DifHeart;
        user.Token = PlayerLimits.Clamp("Token", infor.Token + pending.Token, 0, PlayerLimits.MaxCount);
        user.Heart = PlayerLimits.Clamp("Heart", infor.Heart + pending.Heart, 0, PlayerLimits.MaxHearts);
        user.DifToken = difToken;
        user.DifHeart = difHeart;
    }

    void ReportAnswered(bool confirmed, string msg)
    {
        var entry = reportInFlight;
        if (entry is null) return;
        reportInFlight = null;
        if (confirmed || IsFinalRefusal(msg))
        {
            if (!confirmed) Log.Error($"The server refused a report for good ({msg}); its changes are not on the account.");
            Outbox.Remove(entry);
            reportRetryAt = 0;
        }
        else reportRetryAt = Realtime + ReportRetrySeconds;
        outboxWaiting = true;
        if (confirmed) PumpOutbox();
    }

    // A refusal the server keeps with the report's id (sending it again gets the same answer); a session error is not.
    static bool IsFinalRefusal(string msg)
    {
        if (string.IsNullOrEmpty(msg) || msg[0] != '{') return false;
        try
        {
            var status = PlainJson.Deserialize<RespondStatus>(msg);
            return status.data is not null && status.data.error_type != APIConstant.ERROR_TYPE_GAME_SESSION_ERROR
                && status.data.error_type != APIConstant.ERROR_TYPE_OPEN_STORE;
        }
        catch (System.Text.Json.JsonException) { return false; }
    }

    // Removes the store's handlers from the server client's lists.
    void Discard()
    {
        if (apiManager is null) return;
        apiManager.OnRequestUserInforSuccess.Remove(onUserInforSuccess);
        apiManager.OnRequestUserInforFailed.Remove(onUserInforFailed);
        apiManager.OnUpdateUserInforSuccess.Remove(onUpdateSuccess);
        apiManager.OnUpdateUserInforFailed.Remove(onUpdateFailed);
    }

    /// <summary>Discards the store (a fresh app process, for tests).</summary>
    internal static void Reset()
    {
        instance?.Discard();
        instance = null;
    }
}
