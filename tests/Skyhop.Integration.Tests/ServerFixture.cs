/*
 * Hosts the game server inside the test process and gives tests direct access to its accounts and
 * ledger. StartAsync and StopAsync can alternate: the folder and the port outlive the Host, so a
 * restarted server has the same data and address. Address is meaningful only after the first
 * start, and LedgerAsync needs a running server. DisposeAsync stops the server and removes the
 * folder, which ends the fixture's use.
 */
using System.Data.Common;
using Skyhop.GameServer;
using Skyhop.GameServer.Admin;
using Skyhop.GameServer.Data;

namespace Skyhop.Integration.Tests;

/// <summary>The reference server on 127.0.0.1 with a fresh database; it can be stopped and started again on the same port.</summary>
public sealed class ServerFixture : IAsyncDisposable
{
    readonly string[] extra;
    /// <summary>
    /// Zero until the first start, then the port the server was given.
    /// </summary>
    int port;

    public ServerFixture(params string[] extraArgs)
    {
        extra = extraArgs;
        Folder = Directory.CreateTempSubdirectory("skyhop-e2e-").FullName;
    }

    public string Folder { get; }
    public string DataDir => Path.Combine(Folder, "server");
    public GameServerHost? Host { get; private set; }
    public Uri Address => new($"http://127.0.0.1:{port}/");

    public async Task StartAsync()
    {
        // Port 0 asks the system for a free port. If that yields 50123, the next start asks for
        // 50123 again, so clients built earlier can reconnect.
        string urls = port == 0 ? "http://127.0.0.1:0" : $"http://127.0.0.1:{port}";
        Host = await GameServerHost.StartAsync(["--urls", urls, "--data-dir", DataDir, .. extra]);
        port = Host.Address.Port;
    }

    public async Task StopAsync()
    {
        // Makes a second stop harmless, as when a test stops the server itself and DisposeAsync
        // follows.
        if (Host is null) return;
        await Host.DisposeAsync();
        Host = null;
    }

    /// <summary>Makes an account with the server's admin command (the password on standard input).</summary>
    public async Task AddUserAsync(string email, string name, string password)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // Takes the data folder, not the Host, and reads the password as one line, hence the added
        // line break.
        int code = await AdminCommands.RunAsync(["user", "add", email, "--name", name, "--data-dir", DataDir], new StringReader(password + "\n"), output, error);
        Assert.True(code == 0, error.ToString());
    }

    /// <summary>The account's ledger rows of one currency: (memo, level, delta, report id).</summary>
    public async Task<List<(string Memo, long Level, long Delta, string ReportId)>> LedgerAsync(string email, string currency)
    {
        // Host is null after StopAsync, so this would throw on a stopped server.
        var database = (Database)Host!.Services.GetService(typeof(Database))!;
        return await database.ReadAsync(async connection =>
        {
            await using var command = connection.CreateCommand();
            command.CommandText = "SELECT l.memo, l.level, l.delta, l.report_id FROM ledger l JOIN accounts a ON a.id = l.account_id "
                + "WHERE a.email = @email AND l.currency = @currency ORDER BY l.id";
            Add(command, "@email", email);
            Add(command, "@currency", currency);
            var rows = new List<(string, long, long, string)>();
            await using var reader = await command.ExecuteReaderAsync();
            while (await reader.ReadAsync()) rows.Add((reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetString(3)));
            return rows;
        }, default);
    }

    static void Add(DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        // The server is stopped first to release its files; if one is still held, the temporary
        // folder is left and the test does not fail for it.
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
