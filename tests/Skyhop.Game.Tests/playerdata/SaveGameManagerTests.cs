/*
 * Checks what the store loads, saves and reports for guests and for signed-in players. A
 * PlayerDataHost is set up with a folder or a server answer, Load fills the data, and each Step
 * ends a frame, which is when pending changes are saved or reported. Guests keep a save file with
 * a backup, and their tokens and hearts in the preferences; signed-in players send theirs to the
 * server. The last tests cover how the store attaches to the server client and lets go of it. Much
 * of the state is static, so several tests set it to known values first.
 */
using System.Text;
using Skyhop.Engine;

namespace Skyhop.Game.Tests.PlayerData;

public class SaveGameManagerTests
{
    /// <summary>
    /// The text of an untouched pack, which is what a player without a readable save is expected to
    /// get.
    /// </summary>
    static readonly string NewPackText = new PlayerSavePack().ToSaveText();

    /// <summary>
    /// Builds the expected text with the production writer, so these tests compare values and do
    /// not depend on the exact form of the text.
    /// </summary>
    static string PackText(int yellow = 0, int purple = 0, int highScore = 0)
    {
        var pack = new PlayerSavePack();
        pack.SaveData.YellowToken = yellow;
        pack.SaveData.PurpleTokenInWeek = purple;
        pack.SaveData.HighScore = highScore;
        return pack.ToSaveText();
    }

    // ---- guest ----

    [Fact]
    public void AGuestsFirstStartGetsTenHeartsNoTokensAndANewPackSavedAtTheEndOfTheFirstFrame()
    {
        var app = new PlayerDataHost().Load();
        Assert.Equal(("Local User", 0, 10), (app.Store.User!.UserID, app.Data.Coin, app.Data.Heart));
        Assert.Equal(NewPackText, app.Store.SavedPack!.ToSaveText());
        // Load only prepares the new pack; the file appears when the first frame ends.
        Assert.False(File.Exists(app.SavePath));

        app.Step();
        Assert.Equal(NewPackText, app.SaveText);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, Prefs.GetInt(SaveGameManager.KEY_PLAYER_APPLE, -1));
        Assert.Equal(10, Prefs.GetInt(SaveGameManager.KEY_PLAYER_HEART, -1));
        Assert.EndsWith("/playerSave.json", app.SavePath);
        Assert.StartsWith(DataFolder.Path, app.SavePath);
    }

    [Fact]
    public void AGuestGetsTheDefaultSettings()
    {
        // Values that differ from the defaults, so the checks below show that loading really sets
        // them.
        Constants.WatchAdsTokenAmount = 99;
        InterstitialAdModule.DelayShowInterstitial = 5;
        var app = new PlayerDataHost().Load();
        Assert.Equal(15, Constants.WatchAdsTokenAmount);
        Assert.Equal(150, InterstitialAdModule.DelayShowInterstitial);
        Assert.Equal((30f, 0f), (TokenSpawnManager.Instance!.GetPercentSpawn(TokenType.PURPLE), TokenSpawnManager.Instance.GetPercentSpawn(TokenType.YELLOW)));
        Assert.False(AdsManager.Instance!.IsRemoveAds);
        Assert.NotNull(NotificationManager.Instance);
        Assert.Equal(Constants.DEFAULT_REFERRAL_LINK, app.Store.ReferralLink);
    }

    [Fact]
    public void TenHeartsAndTwoInTheInventoryAreStoredAsTwelveAndSplitAgainAtTheNextStart()
    {
        var first = new PlayerDataHost().Load();
        first.Data.Heart = 12;
        first.Data.Coin = 57;
        first.Data.HighScore = 6;
        first.Step();
        // The preferences hold one number for both: 10 hearts in use plus 2 in the inventory.
        Assert.Equal(12, Prefs.GetInt(SaveGameManager.KEY_PLAYER_HEART));

        var next = new PlayerDataHost(first.Folder).Load();
        // The order of these three checks matters. The inventory is still 0 until Heart is read;
        // that read gives at most 10 of the stored 12 and moves the other 2 to the inventory.
        Assert.Equal(0, next.Data.InventoryHeart);
        Assert.Equal(10, next.Data.Heart);
        Assert.Equal(2, next.Data.InventoryHeart);
        Assert.Equal((57, 6), (next.Data.Coin, next.Data.HighScore));
    }

    [Fact]
    public void AGuestsWeeklyCountersStartFromZeroAtEveryStart()
    {
        var first = new PlayerDataHost().Load();
        first.Data.YellowToken = 4;
        first.Data.PurpleTokenInWeek = 9;
        first.Step();

        var next = new PlayerDataHost(first.Folder).Load();
        // Coins and the high score survive a restart for a guest, but these two counters do not.
        Assert.Equal((0, 0), (next.Data.YellowToken, next.Data.PurpleTokenInWeek));
    }

    [Fact]
    public void TwoChangesInTwoFramesMakeTwoSavesAndAnIdleFrameNone()
    {
        var app = new PlayerDataHost().Load();
        app.Step();
        bool SavedIn(Action change)
        {
            // With the file gone beforehand, its presence after the step proves that this very
            // frame wrote it.
            File.Delete(app.SavePath);
            change();
            app.Step();
            return File.Exists(app.SavePath);
        }

        Assert.True(SavedIn(() => { app.Data.Coin += 1; app.Data.Coin += 1; }));
        Assert.True(SavedIn(() => app.Data.HighScore = 3));
        // The coins are missing from the expected text because they are kept in the preferences,
        // where the last check finds both.
        Assert.Equal(PackText(highScore: 3), app.SaveText);
        Assert.False(SavedIn(() => { }));
        Assert.Equal(2, Prefs.GetInt(SaveGameManager.KEY_PLAYER_APPLE));
    }

    [Fact]
    public void PausingWritesAPendingSaveAtOnce()
    {
        var app = new PlayerDataHost().Load();
        app.Step();
        app.Data.HighScore = 5;
        // No Step comes between the change and this call, so the pause itself must have written
        // the save.
        app.Host.SetPaused(true);
        Assert.Equal(PackText(highScore: 5), app.SaveText);

        app.Host.SetPaused(false);
        File.Delete(app.SavePath);
        app.Host.SetPaused(true); // nothing pending: nothing written
        Assert.False(File.Exists(app.SavePath));
    }

    // ---- the save file never loses data ----

    [Fact]
    public void EverySaveReplacesTheFileAndKeepsThePreviousAsTheBackup()
    {
        var app = new PlayerDataHost().Load();
        app.Data.HighScore = 1;
        app.Step();
        app.Data.HighScore = 2;
        app.Step();
        Assert.Equal(PackText(highScore: 2), app.SaveText);
        // The second save turned the first one into the backup, and the temporary file is gone
        // once the replacement is done.
        Assert.Equal(PackText(highScore: 1), File.ReadAllText(app.SavePath + ".bak"));
        Assert.False(File.Exists(app.SavePath + ".tmp"));
    }

    /// <summary>
    /// Scores in the files are doubled: 16 reads as 8 and 12 as 6. A missing file moves nothing
    /// aside, but the game still saves in the first frame so that the main file exists again. The
    /// last row has an odd key next to a good score and must still be read.
    /// </summary>
    [Theory]
    // stored file, stored backup → best level read, files moved aside, saved at the end of the first frame
    [InlineData("{\"SaveData\":{\"_highScore\":16}}", "{\"SaveData\":{\"_highScore\":12}}", 8, 0, false)]
    [InlineData("{\"SaveData\":{\"_highSc", "{\"SaveData\":{\"_highScore\":12}}", 6, 1, true)]
    [InlineData("", "{\"SaveData\":{\"_highScore\":12}}", 6, 1, true)]
    [InlineData(null, "{\"SaveData\":{\"_highScore\":12}}", 6, 0, true)]
    [InlineData("\u0001\u0002garbage", "[1,2", 0, 2, true)]
    [InlineData("{\"SaveData\":{\"_highScore\":\"x\"}}", null, 0, 1, true)]
    [InlineData("null", "{\"SaveData\":{\"_highScore\":12}}", 6, 1, true)]
    [InlineData("{\"SaveData\":null}", "{\"SaveData\":{\"_highScore\":12}}", 6, 1, true)]
    [InlineData("{\"SaveData\":{\"\\uD800\":1,\"_highScore\":16}}", "{\"SaveData\":{\"_highScore\":12}}", 8, 0, false)]
    public void AnUnreadableSaveIsKeptAsideAndTheGameStartsFromTheBackupElseANewPack(
        string? file, string? backup, int highScore, int movedAside, bool savedAtFirstFrame)
    {
        using var log = new LogCapture();
        var folder = Directory.CreateTempSubdirectory("skyhop-data-").FullName;
        var data = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
        // The files have to be in place before the host loads, so the path is built by hand here.
        var path = Path.Combine(data, "playerSave.json");
        if (file is not null) File.WriteAllText(path, file);
        if (backup is not null) File.WriteAllText(path + ".bak", backup);

        var app = new PlayerDataHost(folder).Load();
        Assert.Equal(highScore, app.Data.HighScore);
        // None of these texts gives a level, so it stays at the 1 of a new pack.
        Assert.Equal(1, app.Store.SavedPack!.SaveData.Level);
        var aside = Directory.GetFiles(data, "playerSave.json*.corrupt-*");
        Assert.Equal(movedAside, aside.Length);
        // Each file moved aside logs one error, and a missing file logs none.
        Assert.Equal(movedAside, log.Errors.Count);
        // The file set aside keeps its content unchanged, so the player's data can still be looked
        // at.
        if (movedAside > 0) Assert.Contains(File.ReadAllText(aside[0]), new[] { file, backup });

        app.Step();
        // After a good read nothing is pending, so the file keeps its text as it was and is not
        // even rewritten in the full form.
        Assert.Equal(savedAtFirstFrame ? PackText(highScore: highScore) : file, app.SaveText);
    }

    [Fact]
    public void AFailedWriteIsLoggedAndTheNextSaveTriesAgain()
    {
        using var log = new LogCapture();
        var app = new PlayerDataHost().Load();
        Directory.CreateDirectory(app.SavePath); // a folder where the file should be
        app.Data.Coin = 8;
        app.Step();
        Assert.Single(log.Errors);
        // The failed save file does not stop the preferences from being written.
        Assert.Equal(8, Prefs.GetInt(SaveGameManager.KEY_PLAYER_APPLE));

        Directory.Delete(app.SavePath);
        // With the folder gone, a new change brings on another save, which must succeed after the
        // earlier failure.
        app.Data.HighScore = 2;
        app.Step();
        Assert.Equal(PackText(highScore: 2), app.SaveText);
    }

    // ---- signed in ----

    static PlayerDataHost SignedIn(Action<RequestUserInfor>? answer = null) =>
        new PlayerDataHost(login: LoginServiceType.FB, server: s => answer?.Invoke(s.Answer)).Load();

    /// <summary>
    /// A score above the sum of both counters raises purple to the rest: 50 - 10 = 40. A score of
    /// 20 is below 10 + 30 and changes nothing. A score of 0 clears both.
    /// </summary>
    [Theory]
    // leaderboard score, yellow, purple → yellow, purple
    [InlineData(50, 10, 30, 10, 40)]
    [InlineData(20, 10, 30, 10, 30)]
    [InlineData(0, 10, 30, 0, 0)]
    public void TheWeeklyCountersFollowTheLeaderboardScore(int score, int yellow, int purple, int expectedYellow, int expectedPurple)
    {
        var app = SignedIn(a =>
        {
            a.LeaderboardScore = score;
            a.GameSave = Encoding.UTF8.GetBytes(PackText(yellow, purple));
        });
        Assert.Equal((expectedYellow, expectedPurple), (app.Data.YellowToken, app.Data.PurpleTokenInWeek));
        app.Step();
        Assert.Empty(app.Server.Reports); // aligned values go out with the next save
    }

    [Fact]
    public void ASignedInPlayerWithoutAServerSaveSendsANewPackAtTheEndOfTheFirstFrame()
    {
        var app = SignedIn();
        Assert.Empty(app.Server.Reports);
        app.Step();
        var report = Assert.Single(app.Server.Reports);
        // The numbers in a report are changes, not totals, so a new player's first report has
        // zeros and an empty memo and is sent for its save alone.
        Assert.Equal(("u-42", 0, 0, 0, "", 0), (report.UserID, report.Token, report.YellowToken, report.Heart, report.Memo, report.Level));
        Assert.Equal(Encoding.ASCII.GetBytes(NewPackText), report.GameSave);
        Assert.False(File.Exists(app.SavePath));
        // Neither the save file nor the hearts in the preferences are written for a signed-in
        // player.
        Assert.False(Prefs.HasKey(SaveGameManager.KEY_PLAYER_HEART));
    }

    [Fact]
    public void EachFrameReportsItsOwnChangesAndAnIdleFrameNothing()
    {
        // With a save on the server the first frame has nothing to send, so the two reports
        // counted below come from the changes.
        var app = SignedIn(a => a.GameSave = Encoding.UTF8.GetBytes(PackText()));
        app.Step();

        app.Store.User!.Memo = "Token from play";
        app.Data.Coin += 1;
        app.Store.User.LevelGetToken = 7;
        app.Step();
        app.Data.YellowToken += 1;
        app.Data.Heart -= 1;
        app.Step();
        app.Step();

        Assert.Equal(2, app.Server.Reports.Count);
        var (first, second) = (app.Server.Reports[0], app.Server.Reports[1]);
        Assert.Equal((1, 0, 0, "Token from play", 7), (first.Token, first.YellowToken, first.Heart, first.Memo, first.Level));
        // The lost heart is reported as -1. Memo and level are empty again, since those of the
        // first frame went out with its own report.
        Assert.Equal((0, 1, -1, "", 0), (second.Token, second.YellowToken, second.Heart, second.Memo, second.Level));
        Assert.Equal(Encoding.ASCII.GetBytes(PackText(yellow: 1)), second.GameSave);
        // The difference starts again from zero once reported; otherwise the next report would
        // count the same token twice.
        Assert.Equal(0, app.Data.DifYellowToken);
    }

    [Fact]
    public void UnreportedChangesOfAFrameWithoutASaveAreDropped()
    {
        var app = SignedIn();
        app.Step();
        app.Store.User!.Memo = "Spin";
        app.Store.User.LevelGetToken = 3;
        app.Step();
        // A frame without a save still clears both, so an old reason cannot end up on a later,
        // unrelated change.
        Assert.Equal(("", 0), (app.Store.User.Memo, app.Store.User.LevelGetToken));
    }

    /// <summary>
    /// A time of 0 is taken as it is when token_per_ads is set (second row); with both at 0 the
    /// defaults 15 and 150 apply (third row). Likewise the percentages fall back to 30 and 0 only
    /// when both are 0. Ads are shown at tier 0 and removed at tiers 3 and 4.
    /// </summary>
    [Theory]
    // time_show_ads, token_per_ads, purple %, yellow %, tier → tokens per video, interstitial spacing, purple %, yellow %, ads removed
    [InlineData(90, 20, 12f, 3f, 0, 20, 90f, 12f, 3f, false)]
    [InlineData(0, 1, 0f, 0f, 3, 1, 0f, 30f, 0f, true)]
    [InlineData(0, 0, 0f, 5f, 4, 15, 150f, 0f, 5f, true)]
    public void ASignedInPlayerGetsTheServersSettings(
        int timeShowAds, int tokenPerAds, float purple, float yellow, int tier,
        int tokensPerVideo, float spacing, float expectedPurple, float expectedYellow, bool adsRemoved)
    {
        var app = SignedIn(a =>
        {
            a.GameConfig = new Config { time_show_ads = timeShowAds, token_per_ads = tokenPerAds };
            a.TokenConfig = new TokenSpawnConfig { percent_appear_purple_token = purple, percent_appear_yellow_token = yellow };
            a.SupporterLevel = tier;
            a.ReferralLink = "https://orvane.com/r/abc";
        });
        Assert.Equal(tokensPerVideo, Constants.WatchAdsTokenAmount);
        Assert.Equal(spacing, InterstitialAdModule.DelayShowInterstitial);
        Assert.Equal(expectedPurple, TokenSpawnManager.Instance!.GetPercentSpawn(TokenType.PURPLE));
        Assert.Equal(expectedYellow, TokenSpawnManager.Instance.GetPercentSpawn(TokenType.YELLOW));
        Assert.Equal(adsRemoved, AdsManager.Instance!.IsRemoveAds);
        Assert.Equal("https://orvane.com/r/abc", app.Store.ReferralLink);
        Assert.Equal(tier, app.Store.User!.SupporterLevel);
    }

    [Fact]
    public void AnUnreadableServerSaveIsLoggedAndANewPackUsed()
    {
        using var log = new LogCapture();
        var app = SignedIn(a => a.GameSave = Encoding.UTF8.GetBytes("{\"SaveData\":"));
        Assert.Single(log.Errors);
        // The player starts from a new pack; the one error logged is the trace of the lost save.
        Assert.Equal(NewPackText, app.Store.SavedPack!.ToSaveText());
    }

    [Fact]
    public void AStoreMadeBeforeTheServerClientTakesItAtTheFirstLoad()
    {
        var app = new PlayerDataHost();
        // Keeps the client the host made, because Instance is cleared below and the same one is
        // put back later.
        var server = app.Server;
        // Discards the present store, so that the next use of app.Store makes one while there is
        // no server client.
        GameData.Reset();
        APIManager.Instance = null;
        Assert.False(app.Store.HasData);

        APIManager.Instance = server;
        app.Load();
        Assert.True(app.Store.HasData);
        // Exactly one handler: the late store signed up at the load, and did so once.
        Assert.Single(server.OnRequestUserInforSuccess);
    }

    [Fact]
    public void TheStoreLeavesTheServerClientsListsWhenDiscarded()
    {
        var app = new PlayerDataHost().Load();
        var server = app.Server;
        Assert.Single(server.OnRequestUserInforSuccess);
        // A discarded store must leave all four lists, or the client would go on calling it next
        // to its successor.
        GameData.Reset();
        Assert.Empty(server.OnRequestUserInforSuccess);
        Assert.Empty(server.OnRequestUserInforFailed);
        Assert.Empty(server.OnUpdateUserInforSuccess);
        Assert.Empty(server.OnUpdateUserInforFailed);
    }
}
