using System.Collections.Concurrent;
using System.Diagnostics;
using Skyhop.GameServer.Accounts;
using Skyhop.GameServer.Data;
using Skyhop.GameServer.Tests.Support;

namespace Skyhop.GameServer.Tests;

public sealed class KillTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "skyhop-kill-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Theory, SqliteData, PostgresData]
    public async Task A_server_killed_mid_load_loses_no_report_it_answered_201(DatabaseKind kind)
    {
        var settings = new ServerSettings { DataDir = _dir };
        string? postgresName = null;
        if (kind == DatabaseKind.Postgres)
        {
            (postgresName, settings.Database) = await TestServer.CreatePostgresDatabaseAsync();
        }
        var tokens = new List<string>();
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

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        string[] args = [Path.Combine(AppContext.BaseDirectory, "Skyhop.GameServer.dll"), "--urls", "http://127.0.0.1:0", "--data-dir", _dir,
            "--Skyhop:AccountRequestsPerMinute", "0", "--Skyhop:AddressRequestsPerMinute", "0"];
        foreach (string arg in args.Concat(settings.Database.Length > 0 ? ["--database", settings.Database] : Array.Empty<string>()))
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        var answered = new ConcurrentBag<(string UserId, string ReportId, int Token)>();
        try
        {
            string line = (await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)))!;
            var address = new Uri(line.Split(' ').First(w => w.StartsWith("http://127.0.0.1:", StringComparison.Ordinal)));
            using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(10) };
            var players = new List<GameClient>();
            foreach (string token in tokens)
            {
                var player = new GameClient(http) { Token = token };
                await player.LoadUserAsync();
                players.Add(player);
            }

            using var stop = new CancellationTokenSource();
            var load = players.Select((player, p) => Task.Run(async () =>
            {
                for (int i = 0; i < 400 && !stop.IsCancellationRequested; i++)
                {
                    string id = $"{p}-{i}";
                    try
                    {
                        var answer = await player.ReportAsync(token: 1 + i % 3, memo: "Token from play", reportId: id);
                        if (answer.Status == 201)
                        {
                            answered.Add((player.UserId, id, 1 + i % 3));
                        }
                    }
                    catch (HttpRequestException)
                    {
                        return;
                    }
                    catch (TaskCanceledException)
                    {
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
            stop.Cancel();
            await Task.WhenAll(load);
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
        }

        Assert.True(answered.Count >= 300, $"only {answered.Count} reports were answered before the kill");
        await using (var database = Database.Open(settings))
        {
            var stored = await database.ReadAsync(c => c.Cmd(null, "SELECT account_id, report_id FROM reports WHERE status = 201")
                .ListAsync(r => (r.Long(0).ToString(), r.Text(1)), CancellationToken.None), CancellationToken.None);
            var storedSet = stored.ToHashSet();
            Assert.All(answered, a => Assert.Contains((a.UserId, a.ReportId), storedSet));

            // Every stored report is in the balance, once: balances equal their ledgers.
            long mismatched = await database.ReadAsync(async c => await c.Cmd(null,
                "SELECT COUNT(*) FROM accounts a WHERE a.purple <> (SELECT COALESCE(SUM(delta), 0) FROM ledger l WHERE l.account_id = a.id AND l.currency = 'purple')")
                .ScalarLongAsync(CancellationToken.None) ?? -1, CancellationToken.None);
            Assert.Equal(0, mismatched);
        }
        if (postgresName != null)
        {
            Npgsql.NpgsqlConnection.ClearAllPools();
            await using var admin = new Npgsql.NpgsqlConnection(Environment.GetEnvironmentVariable(PostgresDataAttribute.Variable));
            await admin.OpenAsync();
            await using var drop = new Npgsql.NpgsqlCommand($"DROP DATABASE IF EXISTS {postgresName} WITH (FORCE)", admin);
            await drop.ExecuteNonQueryAsync();
        }
    }
}
