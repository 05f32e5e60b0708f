/*
 * Checks the upkeep that runs outside player requests: closing a leaderboard week, removing
 * expired access tokens, replacing a signing key that can't be opened, and the admin command that
 * closes a week early. The first test drives ScheduledWork by hand with a ManualClock, so it
 * decides when the week ends. The last one starts a complete GameServerHost on a temporary data
 * directory and runs the admin command against the same directory while the host is up. Final
 * ranks are read from leaderboard_results, where closing a week writes them.
 */
using Skyhop.GameServer.Accounts;
using Skyhop.GameServer.Data;
using Skyhop.GameServer.Game;
using Skyhop.GameServer.Identity;
using Skyhop.GameServer.Tests.Support;

namespace Skyhop.GameServer.Tests;

public class ScheduledWorkTests
{
    private static readonly DateTimeOffset Midweek = new(2026, 12, 23, 10, 30, 0, TimeSpan.Zero);

    [Theory, SqliteData, PostgresData]
    public async Task An_ended_week_is_closed_once_with_its_final_ranks_and_expired_tokens_are_removed_while_live_ones_stay(DatabaseKind kind)
    {
        var clock = new ManualClock(Midweek);
        await using var server = await TestServer.StartAsync(kind, clock, null, "ScheduledWorkInterval=00:00:00", "AccessTokenLifetime=1.00:00:00");
        var ann = await server.SignedInAsync("ann@example.com", "Ann");
        var bob = await server.SignedInAsync("bob@example.com", "Bob");
        await ann.ReportAsync(token: 3, memo: ReportLedger.MemoInPlay);
        // Both players reach 3 points, so the second between their reports is what puts Ann ahead
        // of Bob in the final ranks.
        clock.Advance(TimeSpan.FromSeconds(1));
        await bob.ReportAsync(token: 3, memo: ReportLedger.MemoInPlay);
        // Taken while the week is still running, because its end time sets the clock below and its
        // ID is used to find the results.
        Leaderboard.Week week = await server.Get<Leaderboard>().CurrentWeekAsync(default);
        var work = server.Get<ScheduledWork>();
        Assert.Empty((await work.RunOnceAsync(default)).WeeksClosed);

        // 25 hours past the end of the week is also more than the one-day token lifetime after the
        // sign-ins, so a single run has both a week to close and tokens to remove.
        clock.Set(DateTimeOffset.FromUnixTimeMilliseconds(week.EndsAt) + TimeSpan.FromHours(25));
        // Issued after the clock has moved, so this token is live during the clean-up and must be
        // the one that remains.
        string fresh = await server.Get<AccessTokens>().IssueAsync(long.Parse(ann.UserId), default);
        ScheduledWork.Outcome outcome = await work.RunOnceAsync(default);
        Assert.Equal([week.Id], outcome.WeeksClosed);
        // A second run finds the week already closed and must not report it again.
        Assert.Empty((await work.RunOnceAsync(default)).WeeksClosed);

        var database = server.Get<Database>();
        var results = await database.ReadAsync(c => c.Cmd(null, "SELECT rank, account_id, score FROM leaderboard_results WHERE week_id = @w ORDER BY rank", ("w", week.Id))
            .ListAsync(r => (r.Long(0), r.Long(1).ToString(), r.Long(2)), default), default);
        // An equal score ranks the one who reached it first higher, as on the board.
        Assert.Equal([(1L, ann.UserId, 3L), (2L, bob.UserId, 3L)], results);

        // The day-long tokens of the sign-ins have expired and are gone; the new one still signs in.
        Assert.Equal(1, await database.ReadAsync(c => c.Cmd(null, "SELECT COUNT(*) FROM access_tokens").ScalarLongAsync(default), default));
        Assert.NotNull(await server.Get<AccessTokens>().AccountOfAsync(fresh, default));
    }

    [Theory, SqliteData, PostgresData]
    public async Task A_stored_signing_key_that_does_not_open_is_replaced_and_the_server_starts(DatabaseKind kind)
    {
        await using var server = await TestServer.StartAsync(kind);
        var database = server.Get<Database>();
        // Spoils the key in the database only; the running server keeps the provider it opened at
        // its start, which still has the old KeyId for the comparison below.
        await database.InTransactionAsync((c, t) => c.Cmd(t, "UPDATE idp_keys SET sealed_key = 'not a sealed key'").ExecAsync(default), default);

        using DevIdentityProvider again = await DevIdentityProvider.OpenAsync(database, ServerSettings.DevelopmentSharedKey, TimeProvider.System, default);
        Assert.NotEqual(server.Get<DevIdentityProvider>().KeyId, again.KeyId);
        using DevIdentityProvider third = await DevIdentityProvider.OpenAsync(database, ServerSettings.DevelopmentSharedKey, TimeProvider.System, default);
        // The third opening gets the same key as the second, which shows that the replacement was
        // stored. Without that, each start would make another key.
        Assert.Equal(again.KeyId, third.KeyId);
    }

    [Fact]
    public async Task The_admin_close_week_ends_the_week_and_writes_its_final_ranks_while_a_server_runs()
    {
        string dir = Path.Combine(Path.GetTempPath(), "skyhop-close-week-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // Port 0 lets the system pick a free port, which is why the client below takes its
            // base address from host.Address.
            await using (var host = await GameServerHost.StartAsync(["--urls", "http://127.0.0.1:0", "--data-dir", dir]))
            {
                var services = host.Services;
                Account account = (await Get<AccountStore>(services).CreateAsync("zed@example.com", "Zed", "", "", default))!;
                using var http = new HttpClient { BaseAddress = host.Address };
                var player = new GameClient(http) { Token = await Get<AccessTokens>(services).IssueAsync(account.Id, default) };
                // This client was not made by SignedInAsync, so it has to load the user and get a
                // session before it can report.
                await player.LoadUserAsync();
                Assert.Equal(201, (await player.ReportAsync(token: 4, memo: ReportLedger.MemoInPlay)).Status);
                // Noted before the command runs, since the current week is a different one
                // afterwards.
                long week = (await Get<Leaderboard>(services).CurrentWeekAsync(default)).Id;

                var output = new StringWriter();
                // Runs in this process but finds the database through --data-dir, as a separate
                // admin call would; exit code 0 means success.
                Assert.Equal(0, await Admin.AdminCommands.RunAsync(["leaderboard", "close-week", "--data-dir", dir], new StringReader(""), output, new StringWriter()));
                Assert.Contains("final ranks are in leaderboard_results", output.ToString());
                var results = await Get<Database>(services).ReadAsync(c => c.Cmd(null, "SELECT rank, account_id, score FROM leaderboard_results WHERE week_id = @w", ("w", week))
                    .ListAsync(r => (r.Long(0), r.Long(1), r.Long(2)), default), default);
                Assert.Equal([(1L, account.Id, 4L)], results);
                Assert.NotEqual(week, (await Get<Leaderboard>(services).CurrentWeekAsync(default)).Id);
            }
        }
        finally
        {
            // Pooled SQLite connections keep the database file open after the host has stopped,
            // and on Windows an open file can't be deleted. If the deletion still fails, the catch
            // below leaves the directory behind instead of failing the test.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Calls the extension method by its full name, so no using directive is needed; it throws if
    /// the service isn't registered.
    /// </summary>
    private static T Get<T>(IServiceProvider services) where T : notnull =>
        Microsoft.Extensions.DependencyInjection.ServiceProviderServiceExtensions.GetRequiredService<T>(services);
}
