/*
 * Starts the game server for one test and clears up after it. StartAsync makes a temporary folder
 * and, for PostgreSQL, a new database, passes both as command-line arguments, and wraps the
 * running host with an HttpClient aimed at its address. Tests then go in over HTTP, or through Get
 * to the server's own services. DisposeAsync undoes this in order: client, host, database, folder.
 */
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Skyhop.GameServer.Accounts;
using Skyhop.GameServer.Data;

namespace Skyhop.GameServer.Tests.Support;

/// <summary>A game server started in this process on 127.0.0.1 at a free port, on a database of its own.</summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly string _dir;
    /// <summary>
    /// Null on SQLite, which tells DisposeAsync that there is no database to drop.
    /// </summary>
    private readonly string? _postgresDatabase;

    /// <summary>
    /// Needs a host that is already running, because the port is known only after it has started.
    /// </summary>
    private TestServer(GameServerHost host, string dir, string? postgresDatabase, string postgresConnection = "")
    {
        PostgresConnectionString = postgresConnection;
        Host = host;
        _dir = dir;
        _postgresDatabase = postgresDatabase;
        Http = new HttpClient { BaseAddress = host.Address, Timeout = TimeSpan.FromSeconds(60) };
    }

    public GameServerHost Host { get; }

    /// <summary>The server's own PostgreSQL database (empty on SQLite) and a connection string to the test server's admin database.</summary>
    public string PostgresDatabase => _postgresDatabase ?? "";

    public string PostgresConnectionString { get; }

    public HttpClient Http { get; }

    /// <summary>
    /// Gives the running server's own service, so a test can check or prepare data without a
    /// request; it throws if the type is not registered.
    /// </summary>
    public T Get<T>() where T : notnull => Host.Services.GetRequiredService<T>();

    /// <summary>Starts a server; settings are "Name=value" pairs of the Skyhop section.</summary>
    public static async Task<TestServer> StartAsync(DatabaseKind kind, TimeProvider? clock = null, ISocialIdentityVerifier? verifier = null, params string[] settings)
    {
        // The GUID keeps servers that run at the same time out of each other's files.
        string dir = Path.Combine(Path.GetTempPath(), "skyhop-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Port 0 lets the system choose a free port; the real one is read back from the host's
        // address.
        var args = new List<string> { "--urls", "http://127.0.0.1:0", "--data-dir", dir };
        string? database = null;
        if (kind == DatabaseKind.Postgres)
        {
            (database, string connection) = await CreatePostgresDatabaseAsync();
            args.AddRange(["--database", connection]);
        }
        string admin = kind == DatabaseKind.Postgres ? Environment.GetEnvironmentVariable(PostgresDataAttribute.Variable)! : "";
        foreach (string setting in settings)
        {
            // "MinGameVersion=1.2.0" becomes "--Skyhop:MinGameVersion=1.2.0", one argument per
            // setting.
            args.Add("--Skyhop:" + setting);
        }
        var host = await GameServerHost.StartAsync([.. args], new GameServerOptions { Clock = clock, SocialVerifier = verifier });
        return new TestServer(host, dir, database, admin);
    }

    /// <summary>A fresh, empty database on the PostgreSQL server the tests were given.</summary>
    public static async Task<(string Name, string ConnectionString)> CreatePostgresDatabaseAsync()
    {
        string admin = Environment.GetEnvironmentVariable(PostgresDataAttribute.Variable)!;
        // The name goes unquoted into CREATE and DROP, so it must stay lower-case letters, digits
        // and underscores.
        string name = "skyhop_test_" + Guid.NewGuid().ToString("N")[..12];
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            // CREATE DATABASE takes no parameters, hence the name in the text.
            await using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await command.ExecuteNonQueryAsync();
        }
        // Keeps the admin string's server and login and changes the database alone.
        var builder = new NpgsqlConnectionStringBuilder(admin) { Database = name };
        return (name, builder.ConnectionString);
    }

    /// <summary>
    /// CreateAsync signals a taken account with null; this turns it into an exception so that a
    /// faulty setup stops the test at once.
    /// </summary>
    public async Task<Account> CreateAccountAsync(string email, string name, string password = "correct horse", string referral = "") =>
        await Get<AccountStore>().CreateAsync(email, name, password, referral, CancellationToken.None)
            ?? throw new InvalidOperationException("account exists");

    /// <summary>Creates an account, logs in and fetches the user data: a client in a live game session.</summary>
    public async Task<GameClient> SignedInAsync(string email, string name = "Player")
    {
        // The order matters: the login needs the account, and loading the user needs the token
        // from the login. The password must equal the one used two lines below.
        await CreateAccountAsync(email, name, "correct horse");
        var client = new GameClient(Http);
        await client.EmailLoginAsync(email, "correct horse");
        await client.LoadUserAsync();
        return client;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        // The server has to stop before its database and folder can go.
        await Host.DisposeAsync();
        if (_postgresDatabase != null)
        {
            // Pooled connections stay open after use and would keep the database busy; FORCE ends
            // those that remain.
            NpgsqlConnection.ClearAllPools();
            // Connects through the admin string, since PostgreSQL will not drop the database a
            // connection is using.
            await using var connection = new NpgsqlConnection(Environment.GetEnvironmentVariable(PostgresDataAttribute.Variable));
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"DROP DATABASE IF EXISTS {_postgresDatabase} WITH (FORCE)", connection);
            await command.ExecuteNonQueryAsync();
        }
        try
        {
            // A file still held open leaves the folder behind without failing the test.
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
