/*
 * Runs the built server as a separate process, kills it under load and checks that reports it had
 * acknowledged survive and that resent ones count once. The test prepares accounts and tokens
 * directly in the database, closes it, and starts the server on the same data. It records what was
 * sent and what was answered, then compares the answers with the stored rows while no server runs.
 * A second process takes all the reports again, and the balances must equal the sum of the
 * distinct ones.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Skyhop.GameServer.Accounts;
using Skyhop.GameServer.Data;
using Skyhop.GameServer.Tests.Support;

namespace Skyhop.GameServer.Tests;

/// <summary>
/// xUnit makes a new instance for every test case and disposes it afterwards, so each case has its
/// own directory and its own list of processes.
/// </summary>
public sealed class KillTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "skyhop-kill-tests", Guid.NewGuid().ToString("N"));
    private readonly List<Process> _started = [];

    public void Dispose()
    {
        // Whatever way the test ended, no server it started outlives it.
        foreach (Process process in _started)
        {
            // The process may end between the check and the kill, which can throw
            // InvalidOperationException; the loop must still reach the remaining processes.
            try
            {
                if (!process.HasExited)
                {
                    process.Kill(entireProcessTree: true);
                    process.WaitForExit(5000);
                }
            }
            catch (InvalidOperationException)
            {
            }
            process.Dispose();
        }
        // Comes after the processes are gone, since open database files could block the delete. A
        // directory that is missing or still in use does not fail the test.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Starts the built server executable and reads the address it listens on from its first line.</summary>
    private async Task<(Process Process, Uri Address)> StartProcessAsync(string database)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Port 0 lets the system pick a free one, so runs do not collide. The request limits are
        // set to 0 to keep them from refusing the load.
        string[] args = [Path.Combine(AppContext.BaseDirectory, "Skyhop.GameServer.dll"), "--urls", "http://127.0.0.1:0", "--data-dir", _dir,
            "--Skyhop:AccountRequestsPerMinute", "0", "--Skyhop:AddressRequestsPerMinute", "0"];
        // The database option is passed only when there is a value for it; otherwise the server
        // works from the data directory.
        foreach (string arg in args.Concat(database.Length > 0 ? ["--database", database] : Array.Empty<string>()))
        {
            start.ArgumentList.Add(arg);
        }
        var process = Process.Start(start)!;
        _started.Add(process);
        // Standard error is drained as it comes, so a chatty server never blocks on a full pipe.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        // Null means the server closed its output without printing a line, for example because it
        // failed at startup.
        string? line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
        Assert.NotNull(line);
        // Keeps reading the rest of the output in the background, for the same reason as standard
        // error.
        _ = process.StandardOutput.ReadToEndAsync();
        return (process, new Uri(line!.Split(' ').First(w => w.StartsWith("http://127.0.0.1:", StringComparison.Ordinal))));
    }

    /// <summary>
    /// Accepts a process that has already exited, because the finally block also runs after the
    /// test's own kill.
    /// </summary>
    private static async Task StopAsync(Process process)
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }
        await process.WaitForExitAsync();
    }

    [Theory, SqliteData, PostgresData]
    public async Task A_server_killed_mid_load_loses_no_report_it_answered_and_applies_each_resent_one_once(DatabaseKind kind)
    {
        // These settings are used for both the test's own connections and the server's arguments,
        // so both sides open the same data.
        var settings = new ServerSettings { DataDir = _dir };
        string? postgresName = null;
        if (kind == DatabaseKind.Postgres)
        {
            (postgresName, settings.Database) = await TestServer.CreatePostgresDatabaseAsync();
        }
        var tokens = new List<string>();
        // The block closes the database before the server starts. The tokens issued here work
        // there because they are kept in the shared database.
        await using (var database = Database.Open(settings))
        {
            await Migrations.ApplyAsync(database, CancellationToken.None);
            var accounts = new AccountStore(database, settings, TimeProvider.System);
            var issuer = new AccessTokens(database, settings, TimeProvider.System);
            for (int i = 0; i < 20; i++)
            {
                Account account = (await accounts.CreateAsync($"k{i}@example.com", "K", "", "", CancellationToken.None))!;
                tokens.Add(await issuer.IssueAsync(account.Id, CancellationToken.None));
            }
        }

        // Filled before a report is sent, while answered is filled after a 201. The reports in
        // sent but not in answered are those whose fate the client cannot know.
        var sent = new ConcurrentDictionary<(int Player, string ReportId), int>();
        var answered = new ConcurrentBag<(string UserId, string ReportId)>();
        var players = new List<GameClient>();
        var (process, address) = await StartProcessAsync(settings.Database);
        try
        {
            using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(10) };
            foreach (string token in tokens)
            {
                var player = new GameClient(http) { Token = token };
                await player.LoadUserAsync();
                players.Add(player);
            }

            using var stop = new CancellationTokenSource();
            var load = players.Select((player, p) => Task.Run(async () =>
            {
                // Twenty players with 400 reports make up to 8000, far more than the 300 answers
                // awaited below, so the kill lands among running requests.
                for (int i = 0; i < 400 && !stop.IsCancellationRequested; i++)
                {
                    string id = $"{p}-{i}";
                    int amount = 1 + i % 3;
                    sent[(p, id)] = amount;
                    try
                    {
                        var answer = await player.ReportAsync(token: amount, memo: "Token from play", reportId: id);
                        if (answer.Status == 201)
                        {
                            answered.Add((player.UserId, id));
                        }
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                    {
                        // A broken or timed-out request ends this player's load; its report stays
                        // in sent and is resent later.
                        return;
                    }
                }
            })).ToArray();

            // Kill (SIGKILL, as kill -9) once the load is well under way.
            var watch = Stopwatch.StartNew();
            while (answered.Count < 300 && watch.Elapsed < TimeSpan.FromSeconds(20))
            {
                await Task.Delay(10);
            }
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            // Set after the kill, not before, so that the load does not wind down early and leave
            // nothing in flight.
            stop.Cancel();
            await Task.WhenAll(load);
        }
        finally
        {
            await StopAsync(process);
        }
        // Without this, a server that answered little or nothing would pass the checks below.
        Assert.True(answered.Count >= 300, $"only {answered.Count} reports were answered before the kill");

        await using (var database = Database.Open(settings))
        {
            // Checks one direction only: an answered report must be stored, but a stored one may
            // lack an answer if the kill came between commit and reply.
            var stored = (await database.ReadAsync(c => c.Cmd(null, "SELECT account_id, report_id FROM reports WHERE status = 201")
                .ListAsync(r => (r.Long(0).ToString(), r.Text(1)), CancellationToken.None), CancellationToken.None)).ToHashSet();
            Assert.All(answered, a => Assert.Contains(a, stored));
        }

        // The game sends again every report it got no answer for (and some it did): each counts once.
        (process, address) = await StartProcessAsync(settings.Database);
        try
        {
            using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
            // The new process listens on another port, so the same players are carried over to a
            // client with the new address.
            var again = players.Select(p => p.On(http)).ToArray();
            await Task.WhenAll(sent.GroupBy(s => s.Key.Player).Select(group => Task.Run(async () =>
            {
                foreach (var ((p, id), amount) in group)
                {
                    // The id and amount are those of the first sending. A report already applied
                    // must answer 201 just like a new one.
                    Assert.Equal(201, (await again[p].ReportAsync(token: amount, memo: "Token from play", reportId: id)).Status);
                }
            })));
            for (int p = 0; p < again.Length; p++)
            {
                // Amounts cycle 1, 2, 3, so a player who sent four reports expects 1 + 2 + 3 + 1 =
                // 7; one lost or counted twice changes the total.
                int expected = sent.Where(s => s.Key.Player == p).Sum(s => s.Value);
                Assert.Equal(expected, (await again[p].LoadUserAsync()).GetProperty("Token").GetInt32());
            }
        }
        finally
        {
            await StopAsync(process);
        }

        if (postgresName != null)
        {
            // PostgreSQL does not drop a database that has open sessions, so pooled connections
            // are closed first and FORCE ends any that remain.
            Npgsql.NpgsqlConnection.ClearAllPools();
            await using var admin = new Npgsql.NpgsqlConnection(Environment.GetEnvironmentVariable(PostgresDataAttribute.Variable));
            await admin.OpenAsync();
            await using var drop = new Npgsql.NpgsqlCommand($"DROP DATABASE IF EXISTS {postgresName} WITH (FORCE)", admin);
            await drop.ExecuteNonQueryAsync();
        }
    }
}
