using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Skyhop.GameServer.Accounts;
using Skyhop.GameServer.Tests.Support;

namespace Skyhop.GameServer.Gateway.Tests.Support;

/// <summary>Several game server instances started in this process at once on one fresh PostgreSQL database, behind one front door.</summary>
public sealed class InstanceGroup : IAsyncDisposable
{
    private readonly string _database;

    private InstanceGroup(string database, string connection, GameServerHost[] instances, GatewayHost gateway)
    {
        _database = database;
        ConnectionString = connection;
        Instances = instances;
        Gateway = gateway;
    }

    public string ConnectionString { get; }

    public GameServerHost[] Instances { get; }

    public GatewayHost Gateway { get; }

    public T Get<T>(int instance = 0) where T : notnull => Instances[instance].Services.GetRequiredService<T>();

    /// <summary>Starts the instances together (their migrations race) and the front door; settings are "Name=value" of the Skyhop section.</summary>
    public static async Task<InstanceGroup> StartAsync(int count, TimeProvider? clock = null, params string[] settings)
    {
        var (name, created) = await TestServer.CreatePostgresDatabaseAsync();
        // Several instances, and other test projects, share one PostgreSQL server and its connection limit.
        string connection = new NpgsqlConnectionStringBuilder(created) { MaxPoolSize = 40 }.ConnectionString;
        string[] args = ["--urls", "http://127.0.0.1:0", "--database", connection, "--Skyhop:PublicBaseUrl", "http://skyhop.test/",
            .. settings.SelectMany(s => new[] { "--Skyhop:" + s.Split('=')[0], s[(s.IndexOf('=') + 1)..] })];
        GameServerHost[] instances = await Task.WhenAll(Enumerable.Range(0, count)
            .Select(_ => Task.Run(() => GameServerHost.StartAsync(args, new GameServerOptions { Clock = clock }))));
        GatewayHost gateway = await GatewayHost.StartAsync(["--urls", "http://127.0.0.1:0",
            "--destinations", string.Join(",", instances.Select(i => i.Address.ToString().TrimEnd('/'))),
            "--Gateway:HealthInterval", "00:00:00.500", "--Gateway:HealthTimeout", "00:00:10"]);
        return new InstanceGroup(name, connection, instances, gateway);
    }

    /// <summary>Players signed in without the slow password hash, each speaking through the given client.</summary>
    public async Task<GameClient[]> PlayersAsync(HttpClient http, int count)
    {
        var accounts = Get<AccountStore>();
        var tokens = Get<AccessTokens>();
        return await Task.WhenAll(Enumerable.Range(0, count).Select(async i =>
        {
            Account account = (await accounts.CreateAsync($"p{i}@example.com", $"Player {i}", "", "", CancellationToken.None))!;
            var client = new GameClient(http) { Token = await tokens.IssueAsync(account.Id, CancellationToken.None) };
            await client.LoadUserAsync();
            return client;
        }));
    }

    public async ValueTask DisposeAsync()
    {
        await Gateway.DisposeAsync();
        foreach (GameServerHost instance in Instances)
        {
            await instance.DisposeAsync();
        }
        await Postgres.DropAsync(_database);
    }
}

/// <summary>The test PostgreSQL server's own chores.</summary>
public static class Postgres
{
    public static async Task DropAsync(string database)
    {
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(Environment.GetEnvironmentVariable(PostgresDataAttribute.Variable));
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"DROP DATABASE IF EXISTS {database} WITH (FORCE)", connection);
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>One number from the given database.</summary>
    public static async Task<long> ScalarAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        return Convert.ToInt64(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>A test that needs PostgreSQL: reported skipped with the reason when SKYHOP_TEST_POSTGRES is not set.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(PostgresDataAttribute.Variable)))
        {
            Skip = $"PostgreSQL is not available here: {PostgresDataAttribute.Variable} is not set (.ci/run starts a throwaway server and sets it).";
        }
    }
}
