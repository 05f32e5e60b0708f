/*
 * Checks how the server behaves when PostgreSQL is unreachable or too slow, and that it recovers
 * without a restart. Both tests open a second connection next to the server's own and use it to
 * cause the trouble: one shuts the database, the other holds row locks. Each then undoes this and
 * sends the request again, to show that the failure left nothing behind.
 */
using Npgsql;
using Skyhop.GameServer.Data;
using Skyhop.GameServer.Tests.Support;

namespace Skyhop.GameServer.Tests;

public class ServerDownTests
{
    [Theory, PostgresData]
    public async Task When_the_database_stops_answering_requests_get_521_and_health_fails(DatabaseKind kind)
    {
        await using var server = await TestServer.StartAsync(kind);
        var client = await server.SignedInAsync("a@example.com");

        // Shut the database to new connections and end the open ones: the server can no longer reach it.
        Assert.StartsWith("PostgreSQL", server.Get<Database>().Description);
        // This connection stays outside the database under test: PostgreSQL doesn't let a session
        // disallow connections to its own database, and it is needed again to reopen it.
        await using var blocker = new NpgsqlConnection(server.PostgresConnectionString);
        await blocker.OpenAsync();
        await using (var stop = new NpgsqlCommand("ALTER DATABASE " + server.PostgresDatabase + " WITH ALLOW_CONNECTIONS false", blocker))
        {
            await stop.ExecuteNonQueryAsync();
        }
        // Disallowing connections leaves existing sessions alive, so those are ended separately.
        // This has to come second, or the server could reconnect in between. The pid condition
        // spares the session that runs the query.
        await using (var kick = new NpgsqlCommand($"SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = '{server.PostgresDatabase}' AND pid <> pg_backend_pid()", blocker))
        {
            await kick.ExecuteNonQueryAsync();
        }

        var answer = await client.GameAsync("GetTokenConfig");
        Assert.Equal(521, answer.Status);
        Assert.Equal(503, (int)(await server.Http.GetAsync("healthz")).StatusCode);

        await using (var again = new NpgsqlCommand("ALTER DATABASE " + server.PostgresDatabase + " WITH ALLOW_CONNECTIONS true", blocker))
        {
            await again.ExecuteNonQueryAsync();
        }
        // The same client and token work again once the database accepts connections.
        Assert.Equal(200, (await client.GameAsync("GetTokenConfig")).Status);
    }

    [Theory, PostgresData]
    public async Task A_request_that_waits_past_the_time_out_gets_503_and_changes_nothing(DatabaseKind kind)
    {
        await using var server = await TestServer.StartAsync(kind, null, null, "RequestTimeout=00:00:02");
        // Signed in without the slow password hash, so that nothing but the held lock comes near the time-out.
        var client = (await LedgerLoadTests.PlayersAsync(server, server.Http, 1))[0];
        // The base connection string leads elsewhere, so the name of the test's database is set
        // here; the rows to lock are in that one.
        var builder = new NpgsqlConnectionStringBuilder(server.PostgresConnectionString) { Database = server.PostgresDatabase };
        await using var holder = new NpgsqlConnection(builder.ConnectionString);
        await holder.OpenAsync();
        await using var hold = await holder.BeginTransactionAsync();
        // FOR UPDATE locks the account rows until the transaction ends, so the report has to wait
        // for longer than the two seconds it is allowed.
        await using (var lockRow = new NpgsqlCommand("SELECT id FROM accounts FOR UPDATE", holder, hold))
        {
            await lockRow.ExecuteNonQueryAsync();
        }

        var answer = await client.ReportAsync(token: 7, reportId: "slow");
        Assert.Equal(503, answer.Status);
        // The lock is released before the balance is read, so that the requests below don't run
        // into it.
        await hold.RollbackAsync();

        Assert.Equal(0, (await client.LoadUserAsync()).GetProperty("Token").GetInt32());
        // The same report ID is accepted now, so the attempt that timed out was neither applied
        // nor remembered; the balance of 7 shows that it counted once.
        Assert.Equal(201, (await client.ReportAsync(token: 7, reportId: "slow")).Status);
        Assert.Equal(7, (await client.LoadUserAsync()).GetProperty("Token").GetInt32());
    }
}
