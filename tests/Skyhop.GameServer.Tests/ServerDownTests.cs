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
        await using var blocker = new NpgsqlConnection(server.PostgresConnectionString);
        await blocker.OpenAsync();
        await using (var stop = new NpgsqlCommand("ALTER DATABASE " + server.PostgresDatabase + " WITH ALLOW_CONNECTIONS false", blocker))
        {
            await stop.ExecuteNonQueryAsync();
        }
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
        Assert.Equal(200, (await client.GameAsync("GetTokenConfig")).Status);
    }
}
