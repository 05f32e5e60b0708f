/*
 * Proves that several server instances on one database act as one server. Each test starts a group
 * of instances behind a gateway, does something at one instance and looks for its effect at
 * another, reaching them by HTTP, directly or through the gateway, or by taking a service out of
 * an instance. Covered are the schema, report balances, request limits, sign-in codes and the
 * weekly closing. Tests that depend on time pass in a clock that moves only when they set it.
 */
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using Skyhop.GameServer.Data;
using Skyhop.GameServer.Game;
using Skyhop.GameServer.Gateway.Tests.Support;
using Skyhop.GameServer.Identity;
using Skyhop.GameServer.Tests.Support;

namespace Skyhop.GameServer.Gateway.Tests;

/// <summary>Three game server instances on one PostgreSQL: whatever one instance did, the others know.</summary>
public sealed class SharedStateTests
{
    /// <summary>
    /// With 50 reports each this makes 10,000 different reports, not counting the resends.
    /// </summary>
    private const int Clients = 200;
    private const int ReportsEach = 50;

    [PostgresFact]
    public async Task Instances_started_at_once_apply_the_schema_once_and_all_answer_behind_the_front_door()
    {
        await using var group = await InstanceGroup.StartAsync(3);
        // One row per schema version is expected, so the number of rows equals the latest version
        // even though three instances started together.
        Assert.Equal(Migrations.Latest, await Postgres.ScalarAsync(group.ConnectionString, "SELECT COUNT(*) FROM schema_migrations"));
        using var http = new HttpClient { BaseAddress = group.Gateway.Address };
        // Six requests in rotation give each of the three instances two turns.
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal("ok", await http.GetStringAsync("healthz"));
        }
        Assert.All(group.Gateway.Destinations(), d => Assert.True(d.Healthy, d.Address));
    }

    [PostgresFact]
    public async Task Reports_through_the_front_door_with_resends_at_other_instances_leave_exact_balances()
    {
        await using var group = await InstanceGroup.StartAsync(3, null, "AccountRequestsPerMinute=0", "AddressRequestsPerMinute=0");
        // Allows one connection per client, so that all 200 can have a request under way at once.
        using var front = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients }) { BaseAddress = group.Gateway.Address };
        // These clients go past the gateway, so the test can decide which instance gets the first
        // copy of a report and which the repeat.
        HttpClient[] direct = group.Instances
            .Select(i => new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients }) { BaseAddress = i.Address }).ToArray();
        try
        {
            GameClient[] players = await group.PlayersAsync(front, Clients);
            // Each task writes only at its own index p, so the two arrays need no lock.
            var expected = new long[Clients];
            var expectedHearts = new long[Clients];
            await Task.WhenAll(players.Select((player, p) => Task.Run(async () =>
            {
                for (int i = 0; i < ReportsEach; i++)
                {
                    int token = 1 + (i + p) % 4;
                    // Takes a heart, then gives one back, so the balance moves between 10 and 9
                    // and ends where it began after 50 reports.
                    int heart = i % 2 == 0 ? -1 : 1;
                    string id = $"{p}-{i}";
                    string report = GameClient.Report(player.UserId, token: token, heart: heart, memo: ReportLedger.MemoInPlay, reportId: id);
                    // One report in five takes this path, which is ten for each player.
                    if ((i + p) % 5 == 0)
                    {
                        // The answer was "lost": the first copy went to one instance, the resend reaches the next one.
                        int first = (i + p) % 3;
                        // For i + p = 5 the first copy goes to instance 2 and the repeat to
                        // instance 0. Both must answer 201: a repeat is acknowledged like the
                        // first copy, not refused.
                        Assert.Equal(201, (await SendAsync(direct[first], player, report)).Status);
                        Assert.Equal(201, (await SendAsync(direct[(first + 1) % 3], player, report)).Status);
                    }
                    else
                    {
                        Assert.Equal(201, (await SendAsync(front, player, report)).Status);
                    }
                    // Added once per report, even where two copies were sent; this is what makes a
                    // doubled credit visible.
                    expected[p] += token;
                    expectedHearts[p] += heart;
                }
            })));

            // Balance, ledger sum and number of reports are read in one statement, through the
            // third instance's database service.
            var rows = await group.Get<Database>(2).ReadAsync(c => c.Cmd(null,
                "SELECT a.id, a.purple, a.hearts, (SELECT COALESCE(SUM(delta), 0) FROM ledger l WHERE l.account_id = a.id AND l.currency = 'purple'), " +
                "(SELECT COUNT(*) FROM reports r WHERE r.account_id = a.id) FROM accounts a")
                .ListAsync(r => (Id: r.Long(0).ToString(), Row: (Purple: r.Long(1), Hearts: r.Long(2), Ledger: r.Long(3), Reports: r.Long(4))), CancellationToken.None),
                CancellationToken.None);
            var byAccount = rows.ToDictionary(r => r.Id, r => r.Row);
            Assert.Equal(Clients, byAccount.Count);
            for (int p = 0; p < Clients; p++)
            {
                // For player 0 the tokens run 1, 2, 3, 4, so 50 reports make 12 * 10 + 1 + 2 =
                // 123, in the balance and in the ledger. Hearts start at 10, and the repeats must
                // not raise the 50 stored reports.
                Assert.Equal((expected[p], 10 + expectedHearts[p], expected[p], (long)ReportsEach), byAccount[players[p].UserId]);
            }
        }
        finally
        {
            foreach (HttpClient client in direct)
            {
                client.Dispose();
            }
        }
    }

    /// <summary>One report of a player, sent through the given client (the front door or one instance).</summary>
    private static Task<GameClient.Answer> SendAsync(HttpClient http, GameClient player, string report) =>
        new GameClient(http) { Token = player.Token }.PostRawAsync("api/game/skyhop",
            TestSeal.Body(TestSeal.Inner("UpdateUser", player.SessionId, Interlocked.Increment(ref _eventTime), report)));

    /// <summary>
    /// Shared by all parallel sends and raised atomically, so no two requests carry the same event
    /// time. A repeat therefore differs from its first copy in this value, and only the report with
    /// its id is the same.
    /// </summary>
    private static long _eventTime = 1_700_000_000_000;

    [PostgresFact]
    public async Task The_limit_of_an_account_and_of_an_address_is_one_count_whichever_instance_answers()
    {
        // The clock stands still inside a minute: no counting window ends in the middle of the test.
        var clock = new ManualClock(new DateTimeOffset(2026, 3, 4, 12, 0, 20, TimeSpan.Zero));
        await using var group = await InstanceGroup.StartAsync(3, clock, "AccountRequestsPerMinute=6", "AddressRequestsPerMinute=2", "KnownProxies=127.0.0.1");
        using var front = new HttpClient { BaseAddress = group.Gateway.Address };
        GameClient player = (await group.PlayersAsync(front, 1))[0];
        HttpClient[] direct = group.Instances.Select(i => new HttpClient { BaseAddress = i.Address }).ToArray();
        try
        {
            // GetUserMobile was the first request; five more go round the instances, then every instance refuses.
            var statuses = new List<int>();
            // The calls go to instances 0, 1, 2, 0, 1 and pass, then 2, 0, 1 and are refused. If
            // each instance counted for itself, none would come near six and all eight would pass.
            for (int i = 0; i < 8; i++)
            {
                statuses.Add((await new GameClient(direct[i % 3]) { Token = player.Token, SessionId = player.SessionId }.GameAsync("GetTokenConfig")).Status);
            }
            Assert.Equal([200, 200, 200, 200, 200, 429, 429, 429], statuses);

            // Behind the proxy the client's address counts: two logins from one address pass, the third is refused
            // at another instance, while a second address still has its own two.
            var logins = new List<int>();
            foreach (var (instance, address) in new[] { (0, "10.0.0.1"), (1, "10.0.0.1"), (2, "10.0.0.1"), (0, "10.0.0.2") })
            {
                // The password is wrong on purpose: the test is about the limit, and a login that
                // gets past it is answered with 202 here.
                using var request = new HttpRequestMessage(HttpMethod.Post, "api/auth/skyhop")
                {
                    Content = new StringContent(TestSeal.Body(TestSeal.Inner("EmailLogin", "", 1, GameClient.Profile(3, email: "x@example.com", password: "wrong guess")))),
                };
                request.Headers.Add("X-Forwarded-For", address);
                using var answer = await direct[instance].SendAsync(request);
                logins.Add((int)answer.StatusCode);
                if ((int)answer.StatusCode == 429)
                {
                    // A refusal must also say how long to wait, and within a limit counted per
                    // minute that is between 1 and 60 seconds.
                    Assert.True(answer.Headers.RetryAfter?.Delta is { TotalSeconds: >= 1 and <= 60 }, answer.Headers.RetryAfter?.ToString());
                }
            }
            Assert.Equal([202, 202, 429, 202], logins);
        }
        finally
        {
            foreach (HttpClient client in direct)
            {
                client.Dispose();
            }
        }
    }

    [PostgresFact]
    public async Task A_code_of_the_identity_provider_issued_at_one_instance_is_exchanged_once_at_another_and_its_token_proves_once_anywhere()
    {
        await using var group = await InstanceGroup.StartAsync(3);
        DevIdentityProvider[] idps = [.. Enumerable.Range(0, 3).Select(group.Get<DevIdentityProvider>)];
        // A shared key and a shared issuer name are what let one instance accept tokens signed by
        // another.
        Assert.Single(idps.Select(i => i.KeyId).Distinct());
        Assert.Single(idps.Select(i => i.Issuer).Distinct());

        // The usual proof for a sign-in code: the code is tied to the hash of a random verifier,
        // and only the one who can show the verifier itself may exchange it.
        string verifier = Jwt.Base64Url(RandomNumberGenerator.GetBytes(32));
        string challenge = Jwt.Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));
        const string Redirect = "http://127.0.0.1:50123/callback";
        var who = new DevIdentityProvider.Identity("123456789012345678", "Ann", "ann@example.com", "skyhop-google");
        string code = await idps[0].IssueCodeAsync(who, Redirect, challenge, "n1", default);

        var tokens = await idps[1].ExchangeAsync(code, "skyhop-google", Redirect, verifier, default);
        Assert.NotNull(tokens);
        // The arguments are the same correct ones as before, so the null can only come from the
        // code having been used, at a different instance.
        Assert.Null(await idps[2].ExchangeAsync(code, "skyhop-google", Redirect, verifier, default));
        // The access token was issued by the second instance and is honoured by the third.
        Assert.Equal("Ann", (await idps[2].UserInfoAsync(tokens.Value.AccessToken, default))?.Name);

        Assert.Equal(who.Subject, await idps[2].VerifyAsync(1, tokens.Value.IdToken, default));
        // The same token that was accepted a line earlier is refused at another instance, so its
        // use is remembered where all instances can see it.
        Assert.Null(await idps[0].VerifyAsync(1, tokens.Value.IdToken, default));
    }

    [PostgresFact]
    public async Task A_week_ended_on_every_instance_at_once_is_closed_exactly_once()
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 3, 4, 12, 0, 0, TimeSpan.Zero));
        // The test starts the scheduled work by hand; the interval of zero goes with that, so the
        // runs counted below are its own.
        await using var group = await InstanceGroup.StartAsync(3, clock, "ScheduledWorkInterval=00:00:00");
        using var front = new HttpClient { BaseAddress = group.Gateway.Address };
        GameClient[] players = await group.PlayersAsync(front, 5);
        for (int p = 0; p < players.Length; p++)
        {
            // The scores are 10, 20, 30, 40 and 50, all different, so the ranking has no ties.
            Assert.Equal(201, (await players[p].ReportAsync(token: 10 * (p + 1), memo: ReportLedger.MemoInPlay)).Status);
        }
        // The week is read before the clock moves, because its id and its end are needed once it
        // is over.
        Leaderboard.Week week = await group.Get<Leaderboard>().CurrentWeekAsync(default);

        clock.Set(DateTimeOffset.FromUnixTimeMilliseconds(week.EndsAt) + TimeSpan.FromSeconds(1));
        // Holds the three tasks until all have arrived, so that the runs begin together and really
        // compete. Each task needs a thread of its own, since waiting here blocks it.
        using var start = new Barrier(3);
        ScheduledWork.Outcome[] outcomes = await Task.WhenAll(Enumerable.Range(0, 3).Select(i => Task.Run(() =>
        {
            start.SignalAndWait();
            return group.Get<ScheduledWork>(i).RunOnceAsync(default);
        })));

        // The lists of all three runs are joined and must hold the week once: one run closed it
        // and the others report nothing.
        Assert.Equal([week.Id], outcomes.SelectMany(o => o.WeeksClosed));
        // One result row for each of the five players; a second closing could show up as extra
        // rows.
        Assert.Equal(5, await Postgres.ScalarAsync(group.ConnectionString, $"SELECT COUNT(*) FROM leaderboard_results WHERE week_id = {week.Id}"));
        // The final ranks: the most points first.
        Assert.Equal(1, await Postgres.ScalarAsync(group.ConnectionString,
            $"SELECT rank FROM leaderboard_results WHERE week_id = {week.Id} AND score = 50"));
        // A later run finds nothing left to close, and the next line shows that a new week has
        // taken over.
        Assert.Empty((await group.Get<ScheduledWork>(1).RunOnceAsync(default)).WeeksClosed);
        Assert.NotEqual(week.Id, (await group.Get<Leaderboard>(2).CurrentWeekAsync(default)).Id);
    }

    [PostgresFact]
    public async Task A_run_held_by_an_instance_that_dies_is_done_by_the_next_run_elsewhere()
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 3, 4, 12, 0, 0, TimeSpan.Zero));
        await using var group = await InstanceGroup.StartAsync(2, clock, "ScheduledWorkInterval=00:00:00");
        Leaderboard.Week week = await group.Get<Leaderboard>().CurrentWeekAsync(default);
        clock.Set(DateTimeOffset.FromUnixTimeMilliseconds(week.EndsAt) + TimeSpan.FromMinutes(1));

        // A third instance is in the middle of the work (holding its lock) when it dies.
        var dying = new Npgsql.NpgsqlConnection(new Npgsql.NpgsqlConnectionStringBuilder(group.ConnectionString) { Pooling = false }.ConnectionString);
        await dying.OpenAsync();
        // The lock belongs to the transaction, which is neither committed nor rolled back, so it
        // stays held until the database ends this session.
        await using (var begin = new Npgsql.NpgsqlCommand($"BEGIN; SELECT pg_advisory_xact_lock({ScheduledWork.LockKey})", dying))
        {
            await begin.ExecuteNonQueryAsync();
        }
        // While the lock is held elsewhere, a run does not wait for it but returns at once and
        // reports that it did not run.
        ScheduledWork.Outcome whileHeld = await group.Get<ScheduledWork>(0).RunOnceAsync(default);
        Assert.False(whileHeld.Ran);
        int pid = dying.ProcessID;
        // The call is wrapped in a count because the helper reads a number, while the function
        // itself answers true or false.
        await Postgres.ScalarAsync(group.ConnectionString, $"SELECT COUNT(*) FROM (SELECT pg_terminate_backend({pid})) AS t");
        await dying.DisposeAsync();
        // The backend ends a moment after it is told to; its locks go with it.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (await Postgres.ScalarAsync(group.ConnectionString, $"SELECT COUNT(*) FROM pg_stat_activity WHERE pid = {pid}") > 0)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "the killed backend did not end");
            await Task.Delay(20);
        }

        // The other instance now gets the lock and closes the week that the first could not, so
        // the interrupted run left nothing blocked.
        ScheduledWork.Outcome after = await group.Get<ScheduledWork>(1).RunOnceAsync(default);
        Assert.True(after.Ran);
        Assert.Equal([week.Id], after.WeeksClosed);
    }
}
