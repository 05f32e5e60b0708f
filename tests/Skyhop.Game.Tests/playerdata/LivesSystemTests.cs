/*
 * Checks that hearts refill one every 300 seconds up to 10, that hearts falling due during a
 * pause, a frozen frame or a machine's sleep are caught up, and that subscribers hear of it. App
 * builds a host with chosen hearts and a saved next-heart time; a test then calls Lives.Init,
 * moves time, and reads the hearts, the countdown and the Listener's calls. Advance moves the
 * clock without frames while Step runs frames and moves it with them, so the two together produce
 * a late tick. Catch-up and ticking start only with Init.
 */
using Skyhop.Engine;

namespace Skyhop.Game.Tests.PlayerData;

public class LivesSystemTests
{
    /// <summary>What the subscribers were told, as "U{hearts}:{seconds left}" and "F{hearts}".</summary>
    sealed class Listener
    {
        public readonly List<string> Calls = new();
        public void Updated(TimeSpan left, int hearts) => Calls.Add($"U{hearts}:{(int)Math.Round(left.TotalSeconds)}");
        public void Finished(int hearts) => Calls.Add($"F{hearts}");
        public string? Last => Calls.Count == 0 ? null : Calls[^1];
    }

    // A guest with these hearts, inventory and saved next heart (seconds from now; null = never set).
    static PlayerDataHost App(int hearts, int inventory = 0, double? nextLifeIn = null)
    {
        // Load comes first because SavedPack, written below, belongs to the loaded data. A next
        // heart of 0 ticks stands for "never set"; a negative number of seconds gives a heart that
        // is already overdue.
        var app = new PlayerDataHost().Load();
        app.Data.Heart = hearts;
        app.Data.InventoryHeart = inventory;
        app.Store.SavedPack!.SaveData.NextLifeTime = nextLifeIn is double s ? app.TicksFromNow(s) : 0;
        return app;
    }

    /// <summary>
    /// Measured against the game's clock, not the device's. The cast to double keeps the fraction
    /// of a second for rounding, so 8.75 s left reads as 9.
    /// </summary>
    static int? SecondsToNextHeart(PlayerDataHost app) => app.Lives.IsCountingDown
        ? (int)Math.Round((app.Store.SavedPack!.SaveData.NextLifeTime - app.Data.UTCNow.Ticks) / (double)TimeSpan.TicksPerSecond)
        : null;

    /// <summary>
    /// With 3 hearts and the next one 1000 s overdue, hearts fell due 1000, 700, 400 and 100 s ago:
    /// 3 + 4 = 7, and the next is 200 s away. Due exactly 300 s ago gives two, the second falling
    /// due right now, so a full 300 s remain.
    /// </summary>
    public static IEnumerable<object?[]> CatchUpCases()
    {
        // hearts, next heart in seconds (null = never set) → hearts, countdown seconds (null = stopped)
        object?[][] cases =
        [
            [5, null, 5, 300],
            [3, -1000.0, 7, 200],
            [3, -300.0, 5, 300],
            [4, 90.0, 4, 90],
            [8, -100_000.0, 10, null],
            [9, -0.5, 10, null],
            [10, -1000.0, 10, null],
            [4, 86_400.0, 4, 300], // a next heart a day away came from a clock that ran ahead: one refill at most
        ];
        foreach (var c in cases)
        {
            // The flag appended to each case is onResume, so both routes must give the same
            // result.
            yield return [.. c, false];
            yield return [.. c, true];
        }
    }

    [Theory]
    [MemberData(nameof(CatchUpCases))]
    public void HeartsThatFellDueAreCaughtUpAtStartAndOnResume(int hearts, double? nextLifeIn, int expectedHearts, int? countdown, bool onResume)
    {
        // Starts full so that, on the resume route, Init finds nothing to refill. The case's
        // hearts and time are set only after the pause, which leaves the resume as the one step
        // that can catch up.
        var app = App(10);
        var listener = new Listener();
        app.Lives.Subscribe(listener.Updated, listener.Finished);
        if (onResume)
        {
            app.Lives.Init();
            app.Host.SetPaused(true);
        }
        app.Data.Heart = hearts;
        app.Store.SavedPack!.SaveData.NextLifeTime = nextLifeIn is double s ? app.TicksFromNow(s) : 0;

        if (onResume) app.Host.SetPaused(false);
        else app.Lives.Init();

        Assert.Equal(expectedHearts, app.Data.Heart);
        Assert.Equal(countdown, SecondsToNextHeart(app));
        // Only the last call counts, since Subscribe has already reported the state before the
        // catch-up.
        Assert.Equal(countdown is int left ? $"U{expectedHearts}:{left}" : $"F{expectedHearts}", listener.Last);
    }

    [Fact]
    public void ANewCountdownIsSavedAtTheEndOfTheFrame()
    {
        var app = App(5);
        app.Step();
        app.Lives.Init();
        // Taken before the next Step, which moves the clock by a frame and would shift the result.
        // The save text holds numbers doubled, hence expected * 2 below.
        long expected = app.TicksFromNow(300);
        Assert.DoesNotContain($"\"_nextLifeTime\":{expected * 2}", app.SaveText);
        app.Step();
        Assert.Contains($"\"_nextLifeTime\":{expected * 2},", app.SaveText);
    }

    [Fact]
    public void NothingHappensBeforeInit()
    {
        // The heart is 1000 s overdue, so a resume or a tick that acted without Init would show up
        // as a fourth heart.
        var app = App(3, nextLifeIn: -1000);
        app.Host.SetPaused(true);
        app.Host.SetPaused(false);
        app.Step(120);
        Assert.Equal(3, app.Data.Heart);
        Assert.False(app.Lives.IsCountingDown);
    }

    public static TheoryData<string, Action<LivesSystem>> Actions => new()
    {
        { "add 1", l => l.AddLife(1) },
        { "add 2", l => l.AddLife(2) },
        { "add 5", l => l.AddLife(5) },
        { "remove", l => l.RemoveLife() },
        { "transfer", l => l.TransferHeartFromInventory() },
    };

    /// <summary>
    /// Attribute arguments must be constants, so the InlineData rows carry an action's name and
    /// this finds the delegate. An unknown name throws instead of passing unnoticed.
    /// </summary>
    static Action<LivesSystem> ActionNamed(string name)
    {
        foreach (var row in Actions)
            if ((string)row[0] == name) return (Action<LivesSystem>)row[1];
        throw new ArgumentException(name);
    }

    /// <summary>
    /// Hearts added beyond 10 go to the inventory: 8 + 5 gives 10 and 3. A running countdown keeps
    /// its seconds through a change, reaching 10 stops it, and a change that leaves fewer than 10
    /// with none running starts one at 300. Removing at 0 stays at 0, and a transfer from an empty
    /// inventory moves nothing.
    /// </summary>
    [Theory]
    // hearts, inventory, running countdown's seconds left (null = none), action → hearts, inventory, countdown (null = stopped)
    [InlineData(8, 0, null, "add 5", 10, 3, null)]
    [InlineData(8, 0, 120, "add 1", 9, 0, 120)]
    [InlineData(8, 0, 120, "add 2", 10, 0, null)]
    [InlineData(4, 0, null, "add 1", 5, 0, 300)]
    [InlineData(10, 0, null, "remove", 9, 0, 300)]
    [InlineData(5, 0, 120, "remove", 4, 0, 120)]
    [InlineData(0, 0, 120, "remove", 0, 0, 120)]
    [InlineData(0, 0, null, "remove", 0, 0, 300)]
    [InlineData(9, 2, 120, "transfer", 10, 1, null)]
    [InlineData(5, 1, null, "transfer", 6, 0, 300)]
    [InlineData(5, 0, 120, "transfer", 5, 0, 120)]
    public void AddingSpendingAndMovingHeartsKeepTheCountdownRight(
        int hearts, int inventory, int? running, string action, int expectedHearts, int expectedInventory, int? countdown)
    {
        var app = App(hearts, inventory, running);
        // Rows without a countdown skip Init, which would start one itself below 10 hearts; the
        // action alone must do it.
        if (running is not null) app.Lives.Init();
        ActionNamed(action)(app.Lives);
        Assert.Equal((expectedHearts, expectedInventory), (app.Data.Heart, app.Data.InventoryHeart));
        Assert.Equal(countdown, SecondsToNextHeart(app));
    }

    [Theory]
    [InlineData(5, new[] { "U5:0", "F5", "U6:300" })]
    [InlineData(9, new[] { "U9:0", "F9", "F10" })]
    public void TheTickThatFindsTheTimeUpStopsGrantsAndRestarts(int hearts, string[] calls)
    {
        var app = App(hearts);
        // Four frames of 0.25 s make exactly one second, as 0.25 has no rounding error in binary.
        // With the 299 s advanced, the four frames below bring the clock to the 300 s mark.
        app.Host.FrameTime = 0.25f;
        app.Lives.Init();
        app.Advance(299);
        var listener = new Listener();
        app.Lives.Subscribe(listener.Updated, listener.Finished);
        // Drops the call made by Subscribe, leaving only what the tick reports.
        listener.Calls.Clear();

        app.Step(4);
        Assert.Equal(calls, listener.Calls);
        Assert.Equal(hearts + 1, app.Data.Heart);
        listener.Calls.Clear();
        app.Step(4);
        Assert.Equal(hearts + 1 < 10 ? new[] { "U6:299" } : Array.Empty<string>(), listener.Calls);
    }

    // hearts, seconds the game stood still with 10 s left, how it stood still → hearts, seconds to the next heart
    [Theory]
    [InlineData(5, 600, false, 7, 10)]
    [InlineData(5, 600, true, 7, 10)]
    [InlineData(5, 295, false, 6, 15)]
    [InlineData(8, 600, true, 10, null)]
    [InlineData(2, 3000, false, 10, null)]
    public void ALateTickCatchesUpEveryHeartThatFellDueAndKeepsThePhase(int hearts, int frozen, bool timeStopped, int expectedHearts, int? countdown)
    {
        // For 5 hearts and 600 s: 290 + 0.25 + 600 + 1 = 891.25 s have passed by the tick. Hearts
        // fell due at 300 and 600, giving 7, and the next is due at 900, 8.75 s away. A countdown
        // restarted from the late tick would show 300 instead.
        var app = App(hearts);
        app.Host.FrameTime = 0.25f;
        app.Lives.Init();
        app.Advance(290);
        app.Step(1);
        if (timeStopped)
        {
            // The home dialog stops the game's time: frames run but no tick comes.
            Time.TimeScale = 0;
            // Four frames per second of standstill, so the clock moves as far as Advance moves it
            // in the other branch.
            app.Step(frozen * 4);
            Time.TimeScale = 1;
        }
        else app.Advance(frozen); // one frozen frame

        app.Step(4); // the next tick
        Assert.Equal(expectedHearts, app.Data.Heart);
        // The lower bound leaves room for the 1.25 s of frames that run besides the nominal times.
        if (countdown is int left) Assert.InRange(SecondsToNextHeart(app)!.Value, left - 2, left);
        else Assert.Null(SecondsToNextHeart(app));
    }

    // the device's calendar moves this far while the real-time clock stands still → seconds the game's clock takes
    // beyond the second of frames, hearts, seconds to the next heart
    [Theory]
    [InlineData(1000, 1000, 8, 200)] // a laptop slept for 1000 s: the hearts of the sleep come, in phase
    [InlineData(4000, 4000, 10, null)]
    [InlineData(3, 0, 5, 299)]       // a small step of the calendar is no sleep
    [InlineData(-5000, 0, 5, 299)]   // a clock set back moves nothing
    public void AfterAMachineSleepTheGameClockTakesTheCalendarGap(double calendarMove, double taken, int expectedHearts, int? countdown)
    {
        // With a 1000 s gap and 1 s of frames, hearts fall due at 300, 600 and 900, so 5 becomes 8
        // and about 199 s remain.
        var app = App(5);
        app.Host.FrameTime = 0.25f;
        app.Lives.Init();
        var before = app.Data.UTCNow;

        app.MoveCalendar(calendarMove);
        app.Step(4);

        // The frames add one second to whatever part of the gap was taken, hence a window centred
        // on taken + 1.
        double moved = (app.Data.UTCNow - before).TotalSeconds;
        Assert.InRange(moved, taken + 0.5, taken + 1.5);
        Assert.Equal(expectedHearts, app.Data.Heart);
        if (countdown is int left) Assert.InRange(SecondsToNextHeart(app)!.Value, left - 1, left + 1);
        else Assert.Null(SecondsToNextHeart(app));
    }

    [Fact]
    public void SubscribersAreToldOncePerSecondOfGameTime()
    {
        var app = App(5);
        app.Host.FrameTime = 0.25f;
        app.Lives.Init();
        var listener = new Listener();
        app.Lives.Subscribe(listener.Updated, listener.Finished);
        Assert.Equal(new[] { "U5:300" }, listener.Calls);

        // Twelve frames are 3 s of game time, so exactly three more calls.
        app.Step(12);
        Assert.Equal(new[] { "U5:300", "U5:299", "U5:298", "U5:297" }, listener.Calls);

        // The countdown follows the clock while the calls follow game time: 300 - 3 - 100 - 1 =
        // 196 at the first tick after the stop. TimeScale is static, so it is set back before
        // anything is asserted.
        Time.TimeScale = 0;
        app.Step(400); // 100 s pass on the clock, none in the game
        Time.TimeScale = 1;
        Assert.Equal(4, listener.Calls.Count);
        app.Step(4);
        Assert.Equal("U5:196", listener.Last);
    }

    [Fact]
    public void SubscribingTellsTheWholeListAtOnce()
    {
        var app = App(10);
        app.Lives.Init();
        var (first, second) = (new Listener(), new Listener());
        app.Lives.Subscribe(first.Updated, first.Finished);
        app.Lives.Subscribe(second.Updated, second.Finished);
        // The first listener hears F10 twice, once for its own subscription and once for the
        // second one's.
        Assert.Equal(new[] { "F10", "F10" }, first.Calls);
        Assert.Equal(new[] { "F10" }, second.Calls);

        // Delegates made from the same object and method are equal, so this pair matches the one
        // subscribed above.
        app.Lives.Unsubscribe(first.Updated, first.Finished);
        app.Lives.RemoveLife();
        Assert.Equal(new[] { "F10", "F10" }, first.Calls);
        Assert.Equal(new[] { "F10", "U9:300" }, second.Calls);
    }

    [Fact]
    public void OneLivesSystemSurvivesSceneLoadsAndASecondCopyGoes()
    {
        var app = App(10);
        var lives = app.Lives;
        // The second scene brings its own LivesSystem; after the load the first must still be the
        // instance and the only one left.
        app.Host.Runtime.Scenes.Register("Other", _ => new GameObject("LivesSystem").AddComponent<LivesSystem>());
        app.Host.Runtime.Scenes.LoadScene("Other");
        app.Step(2);
        Assert.Same(lives, LivesSystem.instance);
        Assert.Single(EngineObject.FindObjectsOfType<LivesSystem>());
    }
}
