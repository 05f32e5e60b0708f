/*
 * Pins the exact characters of the save text on every route it takes: as a string, into a byte
 * buffer, to a guest's file and inside a signed-in player's report. Packs pairs a way to fill the
 * data with the text expected for it, and Fill applies one to a pack that may still hold the
 * values of another. The remaining tests cover what is kept next to the save: the refill time in
 * the preferences, a save path that allocates nothing once warm, and the memo of UserData.
 */
using System.Buffers;
using System.Text;
using Skyhop.Engine;

namespace Skyhop.Game.Tests.PlayerData;

/// <summary>
/// The save text byte for byte as earlier versions wrote it, on disk and in the report: players' save files and the
/// server's stored saves hold exactly this form.
/// </summary>
public class SaveBytesTests
{
    /// <summary>
    /// The properties store twice their value in the underscore fields, and the text shows the
    /// fields: Level 50 is written as 100, and a new pack's _level of 2 is Level 1.
    /// </summary>
    static readonly (Action<PlayerSaveData> Fill, string Text)[] Packs =
    [
        (_ => { },
            "{\"SaveData\":{\"_purpleTokenInWeek\":0,\"_yellowToken\":0,\"_highScore\":0,\"_level\":2,\"_nextLifeTime\":0,\"_freeSpinRemain\":0,\"_nextFreeSpin\":0,\"_freeWatchAdsSpinRemain\":0,\"_nextFreeToken\":0,\"_freeWatchAdsTokenRemain\":0}}"),
        (d =>
        {
            d.PurpleTokenInWeek = 30; d.YellowToken = 4; d.HighScore = 57; d.Level = 50; d.NextLifeTime = 638_765_432_109_876_543L;
            d.FreeSpinRemain = 1; d.NextFreeSpin = 638_765_000_000_000_000L; d.FreeWatchAdsSpinRemain = 3; d.NextFreeToken = 1; d.FreeWatchAdsTokenRemain = 2;
        },
            "{\"SaveData\":{\"_purpleTokenInWeek\":60,\"_yellowToken\":8,\"_highScore\":114,\"_level\":100,\"_nextLifeTime\":1277530864219753086,\"_freeSpinRemain\":2,\"_nextFreeSpin\":1277530000000000000,\"_freeWatchAdsSpinRemain\":6,\"_nextFreeToken\":2,\"_freeWatchAdsTokenRemain\":4}}"),
        (d =>
        {
            // Sets the fields directly, past the doubling, so that the extreme int and long values
            // reach the text unchanged.
            d._purpleTokenInWeek = int.MinValue; d._yellowToken = int.MaxValue; d._highScore = -1; d._level = 0; d._nextLifeTime = long.MinValue;
            d._freeSpinRemain = -7; d._nextFreeSpin = long.MaxValue; d._freeWatchAdsSpinRemain = 1; d._nextFreeToken = -1; d._freeWatchAdsTokenRemain = int.MinValue;
        },
            "{\"SaveData\":{\"_purpleTokenInWeek\":-2147483648,\"_yellowToken\":2147483647,\"_highScore\":-1,\"_level\":0,\"_nextLifeTime\":-9223372036854775808,\"_freeSpinRemain\":-7,\"_nextFreeSpin\":9223372036854775807,\"_freeWatchAdsSpinRemain\":1,\"_nextFreeToken\":-1,\"_freeWatchAdsTokenRemain\":-2147483648}}"),
    ];

    /// <summary>
    /// Must be extended along with Packs: an entry without its index here is not run by the theory.
    /// </summary>
    public static TheoryData<int> PackIndexes => new() { 0, 1, 2 };

    /// <summary>
    /// Copies each field of a new PlayerSaveData first, because the tests reuse one pack and the
    /// first entry sets nothing: without this it would show the values of the entry before it.
    /// </summary>
    static void Fill(PlayerSavePack pack, int index)
    {
        var fresh = new PlayerSaveData();
        var d = pack.SaveData;
        (d._purpleTokenInWeek, d._yellowToken, d._highScore, d._level, d._nextLifeTime) = (fresh._purpleTokenInWeek, fresh._yellowToken, fresh._highScore, fresh._level, fresh._nextLifeTime);
        (d._freeSpinRemain, d._nextFreeSpin, d._freeWatchAdsSpinRemain, d._nextFreeToken, d._freeWatchAdsTokenRemain) = (fresh._freeSpinRemain, fresh._nextFreeSpin, fresh._freeWatchAdsSpinRemain, fresh._nextFreeToken, fresh._freeWatchAdsTokenRemain);
        Packs[index].Fill(d);
    }

    [Theory]
    [MemberData(nameof(PackIndexes))]
    public void The_save_text_and_its_bytes_are_the_form_earlier_versions_wrote(int index)
    {
        var pack = new PlayerSavePack();
        Fill(pack, index);
        Assert.Equal(Packs[index].Text, pack.ToSaveText());
        // The buffer starts smaller than the save text and already holds a word, so the writer has
        // to make it grow and append without touching what is there.
        var bytes = new ArrayBufferWriter<byte>(16);
        bytes.Write("stays"u8);
        pack.WriteSaveText(bytes);
        Assert.Equal("stays" + Packs[index].Text, Encoding.ASCII.GetString(bytes.WrittenSpan));
    }

    [Fact]
    public void A_guests_saves_reach_the_disk_byte_for_byte_each_after_the_other()
    {
        var app = new PlayerDataHost().Load();
        app.Step();
        string? previous = null;
        // Longest first, so a shorter save after a longer one shows any bytes left over in reused buffers.
        foreach (int index in new[] { 2, 1, 0, 2 })
        {
            Fill(app.Store.SavedPack, index);
            app.Store.DoSaveGame();
            // The file can be compared only after the pending writes have finished.
            SaveGameManager.FlushWrites();
            Assert.Equal(Packs[index].Text, app.SaveText);
            Assert.Equal(Packs[index].Text, app.Store.LastSaveText);
            // Each save moves the one before it to the backup. The first round has no known
            // predecessor and skips the check.
            if (previous is not null) Assert.Equal(previous, File.ReadAllText(app.SavePath + ".bak"));
            previous = Packs[index].Text;
        }
    }

    [Fact]
    public void A_signed_in_players_reports_carry_the_save_byte_for_byte()
    {
        var app = new PlayerDataHost(login: LoginServiceType.FB).Load();
        app.Step();
        foreach (int index in new[] { 2, 1, 0 })
        {
            Fill(app.Store.SavedPack, index);
            app.Store.DoSaveGame();
            // The report goes out at the end of the frame, so the last one received carries the
            // save just made.
            app.Store.OnEndOfFrame();
            Assert.Equal(Encoding.ASCII.GetBytes(Packs[index].Text), app.Server.Reports[^1].GameSave);
            Assert.Equal(Packs[index].Text, app.Store.LastSaveText);
        }
        // A signed-in player's save travels in the reports and leaves no file on disk.
        Assert.False(File.Exists(app.SavePath));
    }

    [Fact]
    public void The_refill_time_kept_with_the_hearts_follows_every_change_of_it()
    {
        var app = new PlayerDataHost().Load();
        // Goes up, back to an earlier value, repeats 0 and leaves it again, so a text kept from an
        // older value would show up.
        foreach (long ticks in new[] { 5L, 638_765_432_109_876_543L, 5L, 0L, 0L, 7L })
        {
            app.Store.SavedPack.SaveData.NextLifeTime = ticks;
            app.Store.DoSaveGame();
            // The preferences hold the plain ticks as decimal text, not the doubled number found
            // in the save.
            Assert.Equal(ticks.ToString(System.Globalization.CultureInfo.InvariantCulture), Prefs.GetString(SaveGameManager.KEY_PLAYER_NEXT_HEART));
        }
    }

    [Fact]
    public void A_guests_token_pickup_saved_at_the_end_of_the_frame_makes_no_garbage_once_the_buffers_are_there()
    {
        var app = new PlayerDataHost().Load();
        app.Step();
        var data = app.Data;
        // Runs a pickup through the whole path: change the data, save at the end of the frame,
        // write the preferences, then flush and report.
        void PickUp()
        {
            app.Store.User.Memo = "Token from play";
            Prefs.SetInt("KEY_COUNT_TOKEN_TO_REVIEW", Prefs.GetInt("KEY_COUNT_TOKEN_TO_REVIEW") + 1);
            data.Coin += 1;
            data.PurpleTokenInWeek += 1;
            data.YellowToken += 1;
            app.Store.OnEndOfFrame();
            Prefs.Save();
            app.Store.FlushAndReport();
        }
        // Warming up lets buffers grow before measuring. It also brings the counters to 120, and
        // they end at 170, so their text keeps three digits, doubled (240 to 340) or not, while
        // allocations are counted.
        for (int i = 0; i < 120; i++) PickUp();
        // Counts this thread alone; allocations on other threads do not show here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) PickUp();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 120 warm-up rounds plus 50 measured ones: no pickup was lost for the sake of saving
        // memory.
        Assert.Equal(170, PlayerSavePack.FromSaveText(app.SaveText).SaveData.PurpleTokenInWeek);
        Assert.Equal(170, Prefs.GetInt(SaveGameManager.KEY_PLAYER_APPLE));
    }

    [Fact]
    public void The_same_reason_again_reads_back_and_a_new_one_replaces_it()
    {
        var user = new UserData("u", 0, 0, 0, null);
        // Repeats a memo after an empty one and after a different one, so a remembered value must
        // not be returned for another.
        foreach (var memo in new[] { "Token from play", "", "Token from play", "Spin", "Token from play", "" })
        {
            user.Memo = memo;
            Assert.Equal(memo, user.Memo);
        }
    }
}
