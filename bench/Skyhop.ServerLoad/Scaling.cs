/*
 * Measures how report throughput changes with the number of server processes, printing one table
 * row per count. RunAsync prepares the database with one account and token per client, then for
 * each count starts the servers and a gateway, loads them through LoadClient, and kills them
 * again. StartAsync appends each process to a list whose order matters: servers first, gateway
 * last, as the CPU figures pick them by position. CPU and commit counters only grow, so they are
 * read before and after the measured phase and subtracted.
 */
using System.Diagnostics;
using System.Globalization;
using Npgsql;
using Skyhop.GameServer;
using Skyhop.GameServer.Accounts;
using Skyhop.GameServer.Data;

namespace Skyhop.ServerLoad;

/// <summary>
/// Reports per second through the front door with 1, 2, 3… game server processes on one PostgreSQL, side by side,
/// with the CPU the instances, the front door, this load client and the database itself spent (its processes' time, when it runs on this machine) and its commits per
/// report. Each instance count gets fresh processes; the players and their accounts stay.
/// </summary>
public static class Scaling
{
    /// <summary>
    /// Returns 2 when the database option is missing or is not PostgreSQL, and 0 once every row is
    /// printed. Both checks come before any process is started.
    /// </summary>
    public static async Task<int> RunAsync(Dictionary<string, string> options)
    {
        if (!options.TryGetValue("--database", out string? database))
        {
            Console.Error.WriteLine("--instances needs --database (a PostgreSQL address): several instances share one database.");
            return 2;
        }
        int[] counts = options["--instances"].Split(',').Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToArray();
        int clients = int.Parse(options.GetValueOrDefault("--clients", "64"), CultureInfo.InvariantCulture);
        double seconds = double.Parse(options.GetValueOrDefault("--seconds", "10"), CultureInfo.InvariantCulture);
        // Counted but never reached: the shared request counters cost one statement per request.
        bool countLimits = options.GetValueOrDefault("--count-limits", "yes") != "no";

        var settings = new ServerSettings { Database = database };
        var tokens = new List<string>();
        string dbName;
        // This handle is closed before the first server starts; only the tokens and the database's
        // description are carried on to the rows.
        await using (var db = Database.Open(settings))
        {
            if (db.Kind != DatabaseKind.Postgres)
            {
                Console.Error.WriteLine("--instances runs on PostgreSQL only.");
                return 2;
            }
            dbName = db.Description;
            await Migrations.ApplyAsync(db, CancellationToken.None);
            var accounts = new AccountStore(db, settings, TimeProvider.System);
            var issuer = new AccessTokens(db, settings, TimeProvider.System);
            // A random tag per run keeps the addresses apart from those that earlier runs left in
            // the same database.
            string tag = Guid.NewGuid().ToString("N")[..6];
            for (int i = 0; i < clients; i++)
            {
                Account account = (await accounts.CreateAsync($"scale-{tag}-{i}@example.com", $"Scale {i}", "", "", CancellationToken.None))!;
                tokens.Add(await issuer.IssueAsync(account.Id, CancellationToken.None));
            }
        }
        string connection = PostgresAddress.ToConnectionString(database);
        Console.WriteLine($"Skyhop game server scaling: {dbName}; {Environment.ProcessorCount} cores; {clients} clients; {seconds} s per row; " +
            $"request counters {(countLimits ? "on (limit never reached)" : "off")}; every request through the front door");
        Console.WriteLine($"{"instances",9} {"reports/s",10} {"p50 ms",8} {"p99 ms",8} {"failures",8} {"servers CPU",12} {"front door",11} {"client",11} {"database CPU",13} {"db CPU/report",14} {"commits/report",15}");

        // A limit of 0 turns the counters off; a billion per minute keeps them counting without
        // refusing anything.
        string limit = countLimits ? "1000000000" : "0";
        foreach (int count in counts)
        {
            var processes = new List<Process>();
            try
            {
                var addresses = new List<string>();
                for (int i = 0; i < count; i++)
                {
                    // Each server is awaited until it prints its address, because the gateway
                    // needs the complete list on its command line.
                    addresses.Add(await StartAsync("Skyhop.GameServer.dll", processes, "--urls", "http://127.0.0.1:0", "--database", database,
                        "--Skyhop:AccountRequestsPerMinute", limit, "--Skyhop:AddressRequestsPerMinute", limit, "--Skyhop:PublicBaseUrl", "http://skyhop.test/"));
                }
                // Must be started after the servers: processes[^1] is read below as the front door
                // and the first count entries as the servers.
                string front = await StartAsync("Skyhop.GameServer.Gateway.dll", processes, "--urls", "http://127.0.0.1:0",
                    "--destinations", string.Join(",", addresses), "--Gateway:HealthInterval", "00:00:01");
                using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2 }) { BaseAddress = new Uri(front) };
                var players = new LoadClient[clients];
                // The tokens are reused from row to row, but each row makes new clients, which
                // must load their user again to get a session id.
                for (int c = 0; c < clients; c++)
                {
                    players[c] = new LoadClient(http, ServerSettings.DevelopmentSharedKey);
                    players[c].UseToken(tokens[c]);
                    await players[c].LoadUserAsync();
                }
                string save = "{\"SaveData\":{\"_purpleTokenInWeek\":0,\"_yellowToken\":0,\"_highScore\":0,\"_level\":2}}";
                // A short warm-up, so the figures are of warm processes.
                await Phase(players, TimeSpan.FromSeconds(2), (p, c, n) => p.ReportAsync(1, $"w{count}-{c}-{n}", save));

                // Starting figures are taken after the warm-up, so process start and first-call
                // compilation stay out of the row.
                double serverCpu0 = processes.Take(count).Sum(CpuSeconds);
                double frontCpu0 = CpuSeconds(processes[^1]);
                double clientCpu0 = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
                double dbCpu0 = PostgresCpuSeconds();
                long commits0 = await CommitsAsync(connection);
                // The same accounts report in each row, so the id holds the instance count, and
                // its "r" sets it apart from the warm-up's "w": r2-5-0 is client 5's first
                // measured report with two instances.
                var (done, latencies, failures) = await Phase(players, TimeSpan.FromSeconds(seconds), (p, c, n) => p.ReportAsync(1, $"r{count}-{c}-{n}", save));
                // The counter covers the whole database, so commits by anything else using it at
                // the time are included.
                long commits = await CommitsAsync(connection) - commits0;
                double dbCpu = PostgresCpuSeconds() - dbCpu0;
                double serverCpu = processes.Take(count).Sum(CpuSeconds) - serverCpu0;
                double frontCpu = CpuSeconds(processes[^1]) - frontCpu0;
                double clientCpu = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds - clientCpu0;

                double rate = done / seconds;
                double p50 = latencies[(int)(latencies.Count * 0.50)];
                double p99 = latencies[Math.Min(latencies.Count - 1, (int)(latencies.Count * 0.99))];
                string dbCores = double.IsNaN(dbCpu) ? "n/a" : $"{dbCpu / seconds:F2} cores";
                string dbPerReport = double.IsNaN(dbCpu) ? "n/a" : $"{dbCpu * 1000 / done:F2} ms";
                Console.WriteLine($"{count,9} {rate,10:F0} {p50,8:F2} {p99,8:F2} {failures,8} {serverCpu / seconds,6:F2} cores {frontCpu / seconds,5:F2} cores {clientCpu / seconds,5:F2} cores {dbCores,13} {dbPerReport,14} {(double)commits / done,15:F2}");
            }
            finally
            {
                // Runs after a failure too, such as a server that did not start, so no child
                // process outlives its row. Those that have already exited are only disposed.
                foreach (Process process in processes)
                {
                    if (!process.HasExited)
                    {
                        process.Kill(entireProcessTree: true);
                        process.WaitForExit();
                    }
                    process.Dispose();
                }
                // Let the database end the backends of the stopped servers before the next row.
                await Task.Delay(1000);
            }
        }
        return 0;
    }

    /// <summary>
    /// Runs one task per player, each waiting for its answer before sending again. Every task fills
    /// only its own slot of the array, so the lists need no lock, while the shared failure count is
    /// raised atomically. The merged list is sorted because the caller reads percentiles by index.
    /// </summary>
    private static async Task<(int Count, List<double> Latencies, int Failures)> Phase(LoadClient[] players, TimeSpan length, Func<LoadClient, int, int, Task<int>> step)
    {
        var latencies = new List<double>[players.Length];
        int failures = 0;
        var watch = Stopwatch.StartNew();
        await Task.WhenAll(players.Select((player, c) => Task.Run(async () =>
        {
            var mine = latencies[c] = [];
            for (int n = 0; watch.Elapsed < length && n < 1_000_000; n++)
            {
                long t0 = Stopwatch.GetTimestamp();
                int status = await step(player, c, n);
                mine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                if (status != 201)
                {
                    Interlocked.Increment(ref failures);
                }
            }
        })));
        var all = latencies.SelectMany(l => l).Order().ToList();
        return (all.Count, all, failures);
    }

    /// <summary>Starts a built program beside this one; answers the address from its first line of output.</summary>
    private static async Task<string> StartAsync(string dll, List<Process> processes, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        Process process = Process.Start(start)!;
        // Listed before the wait below, so that the caller's cleanup also kills a process that
        // never reports its address.
        processes.Add(process);
        // A null line means the output closed without a word; the error output then becomes the
        // exception's message. A process that stays silent for 60 seconds ends in a
        // TimeoutException.
        string line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60))
            ?? throw new InvalidOperationException($"{dll} ended before it listened: {await process.StandardError.ReadToEndAsync()}");
        // Both pipes are read on to their end and the text dropped: a child blocks on writing once
        // a pipe nobody reads is full.
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        return line.Split(' ').First(w => w.StartsWith("http://", StringComparison.Ordinal)).TrimEnd('/');
    }

    /// <summary>User and system CPU seconds of a process so far (Linux /proc).</summary>
    private static double CpuSeconds(Process process)
    {
        // A process that has exited can no longer be asked for its time; it counts as 0 and does
        // not end the run.
        try
        {
            return process.TotalProcessorTime.TotalSeconds;
        }
        catch (InvalidOperationException)
        {
            return 0;
        }
    }

    /// <summary>CPU seconds of every PostgreSQL process on this machine, ended backends included (NaN where /proc cannot tell).</summary>
    private static double PostgresCpuSeconds()
    {
        double ticks = 0;
        // Stays false if no postgres process could be read, for instance with the database on
        // another machine; the result is then NaN and not a misleading 0.
        bool any = false;
        foreach (string dir in Directory.EnumerateDirectories("/proc"))
        {
            // Not every directory in /proc is a process, and a process can end between the listing
            // and the read, so entries that fail are skipped.
            try
            {
                string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                // The line looks like "812 (postgres) S 1 …". The name may itself contain brackets
                // or spaces, so it runs from the first opening bracket to the last closing one.
                int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
                if (open < 0 || close < 0 || stat[(open + 1)..close] != "postgres")
                {
                    continue;
                }
                // Skipping the bracket and the space puts the state letter, the line's third
                // field, at index 0, so fields 14 to 17 are found at 11 to 14.
                string[] fields = stat[(close + 2)..].Split(' ');
                // utime, stime, and the reaped children's cutime, cstime: the postmaster holds the time of backends that ended.
                for (int f = 11; f <= 14; f++)
                {
                    ticks += double.Parse(fields[f], CultureInfo.InvariantCulture);
                }
                any = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
            {
            }
        }
        // Linux counts process time in 1/100 s.
        return any ? ticks / 100 : double.NaN;
    }

    private static async Task<long> CommitsAsync(string connection)
    {
        await using var c = new NpgsqlConnection(connection);
        await c.OpenAsync();
        await using var command = new NpgsqlCommand("SELECT xact_commit FROM pg_stat_database WHERE datname = current_database()", c);
        // The statistics are sent every so often: ask for fresh ones.
        await using (var clear = new NpgsqlCommand("SELECT pg_stat_clear_snapshot()", c))
        {
            // Runs before the count is read and on the same connection, because a statistics
            // snapshot belongs to one session.
            await clear.ExecuteNonQueryAsync();
        }
        return Convert.ToInt64(await command.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
    }
}
