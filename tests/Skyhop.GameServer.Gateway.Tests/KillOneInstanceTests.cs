/*
 * Shows that losing a server in the middle of play loses no acknowledged report and applies none
 * twice. The test prepares a database with accounts and tokens, starts three server processes on
 * it and puts the gateway in front. Thirty players then report in parallel, each repeating a
 * report under the same id until it gets a 201, while one process is killed. Afterwards the
 * acknowledged ids are compared with the stored rows, and the balances with the ledger.
 * StartInstanceAsync starts a process and reads its address from its first line of output.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Skyhop.GameServer.Accounts;
using Skyhop.GameServer.Data;
using Skyhop.GameServer.Game;
using Skyhop.GameServer.Gateway.Tests.Support;
using Skyhop.GameServer.Tests.Support;

namespace Skyhop.GameServer.Gateway.Tests;

/// <summary>Three game server processes behind the front door, one of them killed (SIGKILL) in the middle of the load.</summary>
public sealed class KillOneInstanceTests
{
    /// <summary>
    /// Together with the next value this makes 30 * 60 = 1800 reports, which the checks on the kill
    /// and on the total rely on.
    /// </summary>
    private const int Players = 30;
    private const int ReportsEach = 60;

    [PostgresFact]
    public async Task The_others_go_on_no_acknowledged_report_is_lost_and_the_front_door_leaves_the_dead_one_out()
    {
        var (databaseName, created) = await TestServer.CreatePostgresDatabaseAsync();
        // Three servers, and other test projects, share one PostgreSQL server and its connection limit.
        string connection = new Npgsql.NpgsqlConnectionStringBuilder(created) { MaxPoolSize = 20 }.ConnectionString;
        var settings = new ServerSettings { Database = connection };
        var tokens = new List<string>();
        // Schema, accounts and tokens are in place before any server starts, and this handle is
        // closed again before the load begins.
        await using (var database = Database.Open(settings))
        {
            await Migrations.ApplyAsync(database, CancellationToken.None);
            var accounts = new AccountStore(database, settings, TimeProvider.System);
            var issuer = new AccessTokens(database, settings, TimeProvider.System);
            for (int i = 0; i < Players; i++)
            {
                // Creation can answer null; the numbered addresses keep the accounts distinct.
                Account account = (await accounts.CreateAsync($"k{i}@example.com", "K", "", "", CancellationToken.None))!;
                tokens.Add(await issuer.IssueAsync(account.Id, CancellationToken.None));
            }
        }

        var processes = new List<Process>();
        try
        {
            // Each call starts its process and adds it to the list before its first await, so
            // processes[i] and addresses[i] belong together. The kill of index 1 and the expected
            // pattern true, false, true depend on that.
            Uri[] addresses = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => StartInstanceAsync(connection, processes)));
            await using var gateway = await GatewayHost.StartAsync(["--urls", "http://127.0.0.1:0",
                "--destinations", string.Join(",", addresses.Select(a => a.ToString().TrimEnd('/'))), "--Gateway:HealthInterval", "00:00:00.300",
                "--Gateway:HealthTimeout", "00:00:10"]);
            // Sorts the gateway's destinations into the order of the addresses array, since their
            // own order need not match. The slash is put back because a Uri without a path is
            // written with one.
            bool[] InRotation() => gateway.Destinations().OrderBy(d => Array.IndexOf(addresses, new Uri(d.Address.TrimEnd('/') + "/"))).Select(d => d.Healthy).ToArray();
            // A request stuck on the killed server ends after 10 seconds as a cancelled task,
            // which the load loop catches and repeats.
            using var http = new HttpClient { BaseAddress = gateway.Address, Timeout = TimeSpan.FromSeconds(10) };
            var players = new List<GameClient>();
            foreach (string token in tokens)
            {
                var player = new GameClient(http) { Token = token };
                await player.LoadUserAsync();
                players.Add(player);
            }

            // Each player reports in order and sends a report again until it is acknowledged, as the game does.
            var acknowledged = new ConcurrentBag<(string UserId, string ReportId)>();
            // One clock serves the whole load: sending stops at 90 seconds and the wait before the
            // kill at 30, both counted from here.
            var deadline = Stopwatch.StartNew();
            var load = players.Select((player, p) => Task.Run(async () =>
            {
                for (int i = 0; i < ReportsEach; i++)
                {
                    // The id is fixed before the retry loop, so each copy of a report carries the
                    // same one, such as "3-17", and can be recognised as a repeat.
                    string id = $"{p}-{i}";
                    while (deadline.Elapsed < TimeSpan.FromSeconds(90))
                    {
                        // After a broken connection or a timeout the player cannot know whether
                        // the report was stored. Sending it again under the same id is right in
                        // both cases.
                        try
                        {
                            // Only 201 counts as acknowledged; any other status leads to a short
                            // pause and another attempt.
                            if ((await player.ReportAsync(token: 1 + i % 3, memo: ReportLedger.MemoInPlay, reportId: id)).Status == 201)
                            {
                                acknowledged.Add((player.UserId, id));
                                break;
                            }
                        }
                        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                        {
                        }
                        await Task.Delay(20);
                    }
                }
            })).ToArray();

            // Holds the kill back until 300 of the 1800 reports are through, so that it falls in
            // the middle of the load.
            while (acknowledged.Count < 300 && deadline.Elapsed < TimeSpan.FromSeconds(30))
            {
                await Task.Delay(5);
            }
            int beforeKill = acknowledged.Count;
            processes[1].Kill(entireProcessTree: true);
            await processes[1].WaitForExitAsync();
            await Task.WhenAll(load);

            // Both bounds matter: too few reports would mean a kill before the load was under way,
            // and all 1800 a kill after it had ended.
            Assert.True(beforeKill >= 300 && beforeKill < Players * ReportsEach, $"{beforeKill} reports were acknowledged before the kill");
            // Each player records an id once and then leaves the retry loop, so a full count means
            // that no report ran into the deadline.
            Assert.Equal(Players * ReportsEach, acknowledged.Count);

            // The front door found the dead one out, and sends only to the living now.
            var watch = Stopwatch.StartNew();
            // Running out of time does not fail here; the assertion after the loop does, and it
            // shows the rotation it found.
            while (!InRotation().SequenceEqual([true, false, true]) && watch.Elapsed < TimeSpan.FromSeconds(20))
            {
                await Task.Delay(50);
            }
            Assert.Equal([true, false, true], InRotation());
            // Twelve requests would give each of three servers four turns, so a dead one still in
            // the rotation would show up.
            for (int i = 0; i < 12; i++)
            {
                Assert.Equal(200, (await players[i].GameAsync("GetTokenConfig")).Status);
            }

            await using var check = Database.Open(settings);
            // Account ids are numbers in the table and text at the client, so they are turned into
            // text to make the pairs comparable.
            var stored = (await check.ReadAsync(c => c.Cmd(null, "SELECT account_id, report_id FROM reports WHERE status = 201")
                .ListAsync(r => (r.Long(0).ToString(), r.Text(1)), CancellationToken.None), CancellationToken.None)).ToHashSet();
            Assert.All(acknowledged, a => Assert.Contains(a, stored));
            // Every report applied once: each balance is the sum of all that player's reports, and equals its ledger.
            long expected = Enumerable.Range(0, ReportsEach).Sum(i => 1 + i % 3);
            // The reports are worth 1, 2, 3 in turn, so 60 of them make 20 * 6 = 120 for each
            // player. A lost report gives less, one applied twice gives more. COALESCE turns an
            // empty ledger into 0.
            var balances = await check.ReadAsync(c => c.Cmd(null,
                "SELECT a.purple, (SELECT COALESCE(SUM(delta), 0) FROM ledger l WHERE l.account_id = a.id AND l.currency = 'purple') FROM accounts a")
                .ListAsync(r => (r.Long(0), r.Long(1)), CancellationToken.None), CancellationToken.None);
            Assert.Equal(Players, balances.Count);
            Assert.All(balances, b => Assert.Equal((expected, expected), b));
        }
        finally
        {
            // Runs after a failed test too, so no server outlives it. The processes go before the
            // database is dropped, because they hold connections to it.
            foreach (Process process in processes)
            {
                if (!process.HasExited)
                {
                    process.Kill(entireProcessTree: true);
                }
                process.Dispose();
            }
            await Postgres.DropAsync(databaseName);
        }
    }

    /// <summary>Starts the game server as a process of its own on a free port; answers where it listens.</summary>
    private static async Task<Uri> StartInstanceAsync(string connection, List<Process> processes)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // With both request limits at 0 the heavy load is not refused. Port 0 lets each server
        // find a free port.
        foreach (string arg in new[] { Path.Combine(AppContext.BaseDirectory, "Skyhop.GameServer.dll"), "--urls", "http://127.0.0.1:0",
            "--database", connection, "--Skyhop:AccountRequestsPerMinute", "0", "--Skyhop:AddressRequestsPerMinute", "0",
            "--Skyhop:PublicBaseUrl", "http://skyhop.test/" })
        {
            start.ArgumentList.Add(arg);
        }
        Process process = Process.Start(start)!;
        // The list is shared by the starts, so adding to it is guarded. The process is added
        // before its output is awaited, so the caller can end it even if the start fails.
        lock (processes)
        {
            processes.Add(process);
        }
        // The first line written must contain the address. A null line means that the output
        // closed because the process ended, and its error text then goes into the exception.
        string line = (await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)))
            ?? throw new InvalidOperationException("The game server ended before it listened: " + await process.StandardError.ReadToEndAsync());
        // Keep reading what it writes, so a full pipe never stops it.
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        // Picks the word that is the address out of the line, whatever text stands around it.
        return new Uri(line.Split(' ').First(w => w.StartsWith("http://127.0.0.1:", StringComparison.Ordinal)));
    }
}
