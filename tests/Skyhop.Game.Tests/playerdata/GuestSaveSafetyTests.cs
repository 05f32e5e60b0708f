/*
 * Prepares the files of a guest player in bad or awkward states, starts the game's data layer on
 * them and checks what is loaded and what is written back. Most tests fill a Folder first and then
 * open a PlayerDataHost on its root, because the files are read during Load. Starting a second
 * host on the same root stands for a restart. Prefs and Log.Sink are static and thus shared
 * between hosts, so a test that replaces the sink has to put it back.
 */
using System.Globalization;
using Skyhop.Engine;

namespace Skyhop.Game.Tests.PlayerData;

/// <summary>A guest's data on disk as a careless disk or a hand edit leaves it, and what a start makes of it.</summary>
public class GuestSaveSafetyTests
{
    /// <summary>
    /// A fresh directory for each test, with the data and config folders where a host started on
    /// Root looks for them.
    /// </summary>
    sealed class Folder
    {
        public readonly string Root = Directory.CreateTempSubdirectory("skyhop-safety-").FullName;
        /// <summary>
        /// Each read creates the directory if it is missing and leaves an existing one alone, so
        /// the paths built on it can be written to at once.
        /// </summary>
        public string Data => Directory.CreateDirectory(Path.Combine(Root, "data")).FullName;
        public string Config => Directory.CreateDirectory(Path.Combine(Root, "config")).FullName;
        public string SavePath => Path.Combine(Data, "playerSave.json");

        public void Prefs(Action<PreferenceStore> fill)
        {
            // Filled through a store of its own and saved at once, since the host started later
            // sees only what is on disk.
            var store = new PreferenceStore(Path.Combine(Config, PreferenceStore.FileName));
            fill(store);
            store.Save();
        }

        public void Save(Action<PlayerSaveData> fill)
        {
            var pack = new PlayerSavePack();
            fill(pack.SaveData);
            File.WriteAllText(SavePath, pack.ToSaveText());
        }
    }

    /// <summary>
    /// Counted from the host's start time: a negative number is a moment that has already passed
    /// when the game starts.
    /// </summary>
    static long Ticks(double secondsFromStart) => PlayerDataHost.Start.AddSeconds(secondsFromStart).Ticks;

    /// <summary>
    /// Hearts are first limited to MaxHearts as a total and then split, ten in play and the rest in
    /// the inventory. The last row is within range and must pass through unchanged.
    /// </summary>
    [Theory]
    // stored tokens, stored hearts → tokens, hearts, inventory hearts
    [InlineData(1_500_000_000, 2_000_000_000, PlayerLimits.MaxCount, 10, PlayerLimits.MaxHearts - 10)]
    [InlineData(-5, -50, 0, 0, 0)]
    [InlineData(int.MaxValue, int.MinValue, PlayerLimits.MaxCount, 0, 0)]
    [InlineData(500, 3, 500, 3, 0)]
    public void StoredValuesBeyondWhatAPlayerCanHoldAreClampedOnLoadWithALogLine(int tokens, int hearts, int expectedTokens, int expectedHearts, int expectedInventory)
    {
        var folder = new Folder();
        folder.Prefs(p =>
        {
            p.SetInt(SaveGameManager.KEY_PLAYER_APPLE, tokens);
            p.SetInt(SaveGameManager.KEY_PLAYER_HEART, hearts);
        });
        var lines = new List<string>();
        var previous = Log.Sink;
        Log.Sink = (_, m) => lines.Add(m);
        try
        {
            var app = new PlayerDataHost(folder.Root).Load();
            // The values are read from left to right, so Heart moves its excess before
            // InventoryHeart is looked at.
            Assert.Equal((expectedTokens, expectedHearts, expectedInventory), (app.Data.Coin, app.Data.Heart, app.Data.InventoryHeart));
            // A log line is expected only if something was changed. Hearts are compared as play
            // plus inventory, because the split alone is no clamping.
            Assert.Equal(tokens != expectedTokens || hearts != expectedHearts + expectedInventory, lines.Any(l => l.Contains("clamped")));

            // What is written back reads back the same.
            app.Data.HighScore = 2;
            // The new high score makes this frame write a save, which the second host then loads
            // from the same folder.
            app.Step();
            var next = new PlayerDataHost(folder.Root).Load();
            Assert.Equal((expectedTokens, expectedHearts), (next.Data.Coin, next.Data.Heart));
        }
        finally { Log.Sink = previous; }
    }

    [Fact]
    public void NegativeAndOverflowingFieldsOfTheSaveAreClampedOnLoad()
    {
        var folder = new Folder();
        File.WriteAllText(folder.SavePath,
            "{\"SaveData\":{\"_purpleTokenInWeek\":-8,\"_yellowToken\":2147483647,\"_highScore\":-2,\"_level\":-6,\"_nextLifeTime\":-4}}");
        var app = new PlayerDataHost(folder.Root).Load();
        var save = app.Store.SavedPack.SaveData;
        // Negative values rise to the lowest valid one, which is 0 for the counts and the refill
        // time but 1 for the level.
        Assert.Equal((0, 0, 1, 0L), (app.Data.HighScore, save.PurpleTokenInWeek, save.Level, save.NextLifeTime));
    }

    /// <summary>
    /// Values above the range stop at MaxCount and negative ones at 0, for writes during play just
    /// as on load.
    /// </summary>
    public static TheoryData<string, int, int> Changes => new()
    {
        // the change, then the value it leaves
        { "coin", int.MaxValue, PlayerLimits.MaxCount },
        { "coin", -10, 0 },
        { "heart", -3, 0 },
        { "highScore", int.MaxValue, PlayerLimits.MaxCount },
        { "yellow", -1, 0 },
        { "purple", 1 << 30, PlayerLimits.MaxCount },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void EveryChangeStaysWithinRangeAndIsStoredReadably(string what, int value, int expected)
    {
        var app = new PlayerDataHost().Load();
        var data = app.Data;
        // The names are turned into a setter and a getter here; the last arm takes whatever is not
        // listed, which for these rows is "purple".
        Action<int> set = what switch
        {
            "coin" => v => data.Coin = v,
            "heart" => v => data.Heart = v,
            "highScore" => v => data.HighScore = v,
            "yellow" => v => data.YellowToken = v,
            _ => v => data.PurpleTokenInWeek = v,
        };
        Func<int> get = what switch
        {
            "coin" => () => data.Coin,
            "heart" => () => data.Heart,
            "highScore" => () => data.HighScore,
            "yellow" => () => data.YellowToken,
            _ => () => data.PurpleTokenInWeek,
        };
        set(value);
        Assert.Equal(expected, get());
        app.Step();
        // Coins and hearts are also kept in the preferences, so their stored numbers are checked
        // there. For the others the property is read again after the save.
        Assert.Equal(expected, what switch
        {
            "coin" => Prefs.GetInt(SaveGameManager.KEY_PLAYER_APPLE),
            "heart" => Prefs.GetInt(SaveGameManager.KEY_PLAYER_HEART),
            _ => get(),
        });
    }

    /// <summary>
    /// With the next heart 290 seconds ahead, the 4 hearts stay 4; with it 10 seconds in the past,
    /// one heart has come due and they are 5. Were the save file's much older time used, the first
    /// row would gain hearts as well.
    /// </summary>
    [Theory]
    // Hearts and next heart as written together with the hearts, the save file's (older) next heart → hearts after the start
    [InlineData(4, 290.0, -3000.0, 4)]
    [InlineData(4, -10.0, -3000.0, 5)]
    [InlineData(9, 100.0, -100_000.0, 9)]
    public void TheRefillTimeWrittenWithTheHeartsIsTheOneTakenAtTheNextStart(int hearts, double nextWithHearts, double nextInSave, int expectedHearts)
    {
        var folder = new Folder();
        folder.Prefs(p =>
        {
            p.SetInt(SaveGameManager.KEY_PLAYER_HEART, hearts);
            p.SetString(SaveGameManager.KEY_PLAYER_NEXT_HEART, Ticks(nextWithHearts).ToString(CultureInfo.InvariantCulture));
        });
        // The save file came back from its backup (or its newer copy was never written): an old refill time.
        folder.Save(s => s.NextLifeTime = Ticks(nextInSave));

        var app = new PlayerDataHost(folder.Root).Load();
        app.Lives.Init();
        Assert.Equal(expectedHearts, app.Data.Heart);
    }

    [Fact]
    public void EverySaveWritesTheRefillTimeWithTheHearts()
    {
        var app = new PlayerDataHost().Load();
        app.Lives.Init();
        // Taking a heart from a full set starts the refill timer, which gives the save a refill
        // time other than zero.
        app.Lives.RemoveLife();
        app.Step();
        var saved = app.Store.SavedPack.SaveData.NextLifeTime;
        Assert.NotEqual(0, saved);
        // The same number has to be in both places, as plain digits free of the machine's culture,
        // because the next start reads it back from the preferences.
        Assert.Equal(saved.ToString(CultureInfo.InvariantCulture), Prefs.GetString(SaveGameManager.KEY_PLAYER_NEXT_HEART));
        Assert.Equal(9, Prefs.GetInt(SaveGameManager.KEY_PLAYER_HEART));
    }

    [Fact]
    public void TemporaryFilesOfAnInterruptedSaveAreRemovedAtStart()
    {
        var folder = new Folder();
        folder.Save(s => s.HighScore = 4);
        // Two forms of leftover, the plain .tmp name and one with extra parts in it, both cut off
        // in mid-text. They must be deleted without being loaded in place of the good save.
        File.WriteAllText(folder.SavePath + ".tmp", "{\"SaveData\":{\"_hi");
        File.WriteAllText(folder.SavePath + ".k2j3h4g5.abc.tmp", "{");
        var app = new PlayerDataHost(folder.Root).Load();
        Assert.Equal(4, app.Data.HighScore);
        Assert.Equal(["playerSave.json"], Directory.GetFiles(folder.Data, "playerSave*").Select(Path.GetFileName));
    }

    [Fact]
    public void ASaveThatCannotBeReadIsKeptWhereItIsNeverWrittenAndThePlayerIsTold()
    {
        var folder = new Folder();
        folder.Save(s => s.HighScore = 3);
        // The only readable copy is now the backup; the save's own name is free for the link.
        File.Move(folder.SavePath, folder.SavePath + ".bak");
        // A link to itself cannot be opened (as a file without read permission cannot, which root would read anyway).
        File.CreateSymbolicLink(folder.SavePath, folder.SavePath);

        using var log = new LogCapture();
        var app = new PlayerDataHost(folder.Root).Load();
        Assert.Equal(3, app.Data.HighScore); // played from the backup
        Assert.NotNull(app.Store.Status.Problem);
        Assert.Contains(log.Errors, e => e.StartsWith(SaveStatus.CANNOT_SAVE, StringComparison.Ordinal));

        // A new high score would normally be saved. Here the link must still be a link, no copy
        // marked corrupt may appear, and the backup must still hold 3, as it is the last good
        // data.
        app.Data.HighScore = 7;
        app.Step(3);
        Assert.Empty(Directory.GetFiles(folder.Data, "*.corrupt-*"));
        Assert.NotNull(new FileInfo(folder.SavePath).LinkTarget);
        Assert.Equal(new PlayerSavePack { SaveData = { HighScore = 3 } }.ToSaveText(), File.ReadAllText(folder.SavePath + ".bak"));
    }

    [Fact]
    public void FramesHandTheSaveToTheWriterAndThePauseWaitsUntilTheNewestIsOnDisk()
    {
        var app = new PlayerDataHost().Load();
        app.Step();
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // Occupies the shared writer so that later saves have to queue behind it. The timeout lets
        // the writer go on even if the test fails before the release.
        BackgroundFileWriter.Shared.Enqueue("held by the test", () => { entered.Set(); release.Wait(TimeSpan.FromSeconds(10)); });
        // Waits until the writer is really inside the blocking job; otherwise a save could slip
        // through first.
        Assert.True(entered.Wait(TimeSpan.FromSeconds(10)));

        for (int best = 1; best <= 3; best++)
        {
            app.Data.HighScore = best;
            app.Host.Step();
        }
        // The frames went on while the disk was busy.
        Assert.Equal(0, PlayerSavePack.FromSaveText(app.SaveText).SaveData.HighScore);

        // The release must come from another thread because SetPaused blocks this one until the
        // save is written. The short sleep makes it likely that the pause is already waiting by
        // then.
        var releaser = new Thread(() => { Thread.Sleep(50); release.Set(); });
        releaser.Start();
        app.Host.SetPaused(true);
        // Of the three saves handed over, the newest must be on disk when the pause returns.
        Assert.Equal(3, PlayerSavePack.FromSaveText(app.SaveText).SaveData.HighScore);
        releaser.Join();
    }
}
