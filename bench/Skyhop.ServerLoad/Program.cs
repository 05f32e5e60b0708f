/*
 * Starts a game server inside this process and measures it over loopback HTTP in three steps:
 * sign-ups, e-mail logins, then reports. The sign-ups fill the list of addresses that both later
 * steps draw on, so they must come first. Phase runs one loop per client for the set time and
 * returns sorted latencies, which Print turns into a rate and percentiles. With --instances,
 * Scaling takes over before any of this starts.
 */
using System.Diagnostics;
using Microsoft.Extensions.DependencyInjection;
using Skyhop.GameServer;
using Skyhop.GameServer.Data;
using Skyhop.ServerLoad;

// Load benchmark of the game server on loopback: e-mail logins per second and reports per second, with their
// p50/p99 latency, on SQLite (default) or PostgreSQL (--database postgres://…). Not a test: it prints figures.
//   dotnet run -c Release --project bench/Skyhop.ServerLoad -- [--database URL] [--clients N] [--accounts N] [--seconds S]
//   dotnet run -c Release --project bench/Skyhop.ServerLoad -- --instances 1,2,3 --database URL [--clients N] [--seconds S]

var options = new Dictionary<string, string>();
// Arguments are read as name and value pairs: a last name without a value is ignored, and a
// repeated name keeps its last value.
for (int i = 0; i + 1 < args.Length; i += 2)
{
    options[args[i]] = args[i + 1];
}
if (options.ContainsKey("--instances"))
{
    // Several server processes behind the front door on one PostgreSQL (see Scaling.cs).
    return await Scaling.RunAsync(options);
}
int clients = int.Parse(options.GetValueOrDefault("--clients", "64"));
int accountCount = int.Parse(options.GetValueOrDefault("--accounts", "200"));
double seconds = double.Parse(options.GetValueOrDefault("--seconds", "10"), System.Globalization.CultureInfo.InvariantCulture);
string dir = Path.Combine(Path.GetTempPath(), "skyhop-server-load-" + Guid.NewGuid().ToString("N")[..8]);

// Port 0 lets the system pick a free port, read back from host.Address. The request limits are 0,
// which turns the counters off, as all the load comes from one address.
var serverArgs = new List<string> { "--urls", "http://127.0.0.1:0", "--data-dir", dir, "--Skyhop:AccountRequestsPerMinute", "0", "--Skyhop:AddressRequestsPerMinute", "0" };
if (options.TryGetValue("--database", out string? database))
{
    serverArgs.AddRange(["--database", database]);
}
var host = await GameServerHost.StartAsync([.. serverArgs]);
string description = host.Services.GetRequiredService<Database>().Description;
Console.WriteLine($"Skyhop game server load on {host.Address}: {description}; {Environment.ProcessorCount} cores; {clients} clients; {seconds} s per phase");

// All clients share this handler, so its connection limit is above their number; otherwise
// requests would queue here and the wait would count as server latency.
using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2 }) { BaseAddress = host.Address };
string key = host.Services.GetRequiredService<ServerSettings>().SharedKey;

// Registrations through the e-mail sign-up page, as players make them.
string password = "load test password";
string tag = Guid.NewGuid().ToString("N")[..6];
var emails = new List<string>();
var signupLatencies = new List<double>();
int signupFailures = 0;
var setup = Stopwatch.StartNew();
await Parallel.ForEachAsync(Enumerable.Range(0, accountCount), new ParallelOptions { MaxDegreeOfParallelism = clients }, async (i, cancel) =>
{
    string email = $"load-{tag}-{i}@example.com";
    long t0 = Stopwatch.GetTimestamp();
    using var answer = await http.PostAsync("signup", new FormUrlEncodedContent(new Dictionary<string, string>
    {
        ["email"] = email, ["name"] = $"Load {i}", ["password"] = password,
    }), cancel);
    double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    // The bodies run in parallel, and this one lock guards both lists and the failure counter.
    lock (emails)
    {
        signupLatencies.Add(ms);
        if (answer.IsSuccessStatusCode)
        {
            emails.Add(email);
        }
        else
        {
            signupFailures++;
        }
    }
});
double signupSeconds = setup.Elapsed.TotalSeconds;
// Each client sends its next request only after the last one is answered, and keeps its latencies
// in its own list, so only the failure count needs an atomic update. Time is checked before a
// step, so a step already begun is finished and counted.
async Task<(int Count, List<double> Latencies, int Failures)> Phase(Func<int, int, Task<int>> step, int expected)
{
    var latencies = new List<double>[clients];
    int failures = 0;
    var stop = Stopwatch.StartNew();
    await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
    {
        var mine = latencies[c] = [];
        for (int n = 0; stop.Elapsed.TotalSeconds < seconds && n < 1_000_000; n++)
        {
            long t0 = Stopwatch.GetTimestamp();
            int status = await step(c, n);
            mine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            if (status != expected)
            {
                Interlocked.Increment(ref failures);
            }
        }
    })));
    var all = latencies.SelectMany(l => l).Order().ToList();
    return (all.Count, all, failures);
}

// Expects sorted latencies and at least one of them, since it picks percentiles by index: of 200
// values, p50 is index 100 and p99 is index 198.
void Print(string what, (int Count, List<double> Latencies, int Failures) result, double? overSeconds = null)
{
    double rate = result.Count / (overSeconds ?? seconds);
    double p50 = result.Latencies[(int)(result.Latencies.Count * 0.50)];
    double p99 = result.Latencies[Math.Min(result.Latencies.Count - 1, (int)(result.Latencies.Count * 0.99))];
    Console.WriteLine($"{what,-42} {rate,8:F0} /s  ({rate / Environment.ProcessorCount,6:F0} /s per core)  p50 {p50,7:F2} ms  p99 {p99,7:F2} ms  failures {result.Failures}");
}

signupLatencies.Sort();
// Registrations are bounded by number and not by time, so their rate uses the measured duration.
Print($"registrations (sign-up page, {accountCount})", (signupLatencies.Count, signupLatencies, signupFailures), signupSeconds);

var loginClients = Enumerable.Range(0, clients).Select(_ => new LoadClient(http, key)).ToArray();
// The multiplier spreads the clients over the accounts: with 200 addresses, clients 0, 1 and 2
// begin at 0, 119 and 38, and each then steps on by one.
Print("e-mail logins (PBKDF2 password check)", await Phase((c, n) => loginClients[c].LoginAsync(emails[(c * 7919 + n) % emails.Count], password), 200));

// Players log in and load their sessions before the phase starts, so that work is not in the
// report figures. With more clients than accounts, some share an account.
var players = new LoadClient[clients];
for (int c = 0; c < clients; c++)
{
    players[c] = new LoadClient(http, key);
    await players[c].LoginAsync(emails[c % emails.Count], password);
    await players[c].LoadUserAsync();
}
string save = "{\"SaveData\":{\"_purpleTokenInWeek\":0,\"_yellowToken\":0,\"_highScore\":0,\"_level\":2,\"_a\":0,\"_b\":0,\"_c\":0,\"_d\":0,\"_e\":0,\"_f\":0}}";
// Client and step number together give each report its own id; a recorded report answers 201, not
// 200.
Print("reports (UpdateUser, ledger, save, board)", await Phase((c, n) => players[c].ReportAsync(1, $"{c}-{n}", save), 201));

// The server is stopped first so that it no longer holds files in the directory; if deletion still
// fails with an I/O error, the directory is left behind.
await host.DisposeAsync();
try
{
    Directory.Delete(dir, recursive: true);
}
catch (IOException)
{
}
return 0;
