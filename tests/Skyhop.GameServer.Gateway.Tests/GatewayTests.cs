using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Skyhop.GameServer.Gateway.Tests;

/// <summary>The front door on its own, in front of small stand-in servers that say who they are.</summary>
public sealed class GatewayTests
{
    /// <summary>A server answering its name on every path and, on /healthz, 200 or 503 as the test sets it.</summary>
    private sealed class StandIn : IAsyncDisposable
    {
        private readonly WebApplication _app;

        /// <summary>
        /// Private because the address is known only once the server listens; StartAsync is the way
        /// to get an instance.
        /// </summary>
        private StandIn(WebApplication app, string address)
        {
            _app = app;
            Address = address;
        }

        public string Address { get; }

        /// <summary>
        /// Volatile because the test writes it on one thread while health requests read it on
        /// others.
        /// </summary>
        public volatile bool Healthy = true;

        public static async Task<StandIn> StartAsync(string name)
        {
            var builder = WebApplication.CreateSlimBuilder();
            // Port 0 lets the system pick a free port; the real address is read from the app's
            // URLs after the start.
            builder.WebHost.UseUrls("http://127.0.0.1:0");
            builder.Logging.ClearProviders();
            WebApplication app = builder.Build();
            // The health handler captures this variable before it has a value. It is filled in
            // before StartAsync returns, and the gateway learns the address only after that, so
            // its probes find it set.
            StandIn? self = null;
            app.MapGet("/healthz", () => self!.Healthy ? Results.Text("ok") : Results.Text("down", statusCode: 503));
            app.MapFallback((HttpContext context) => Results.Text(name + " " + context.Request.Headers["X-Forwarded-For"]));
            await app.StartAsync();
            self = new StandIn(app, app.Urls.First());
            return self;
        }

        public async ValueTask DisposeAsync() => await _app.DisposeAsync();
    }

    [Fact]
    public async Task Requests_go_round_the_healthy_instances_and_one_failing_its_health_check_is_left_out_until_it_recovers()
    {
        await using StandIn a = await StandIn.StartAsync("a"), b = await StandIn.StartAsync("b"), c = await StandIn.StartAsync("c");
        // The short interval lets the gateway notice a change of health within a fraction of a
        // second instead of holding up the test.
        await using var gateway = await GatewayHost.StartAsync(["--urls", "http://127.0.0.1:0",
            "--destinations", $"{a.Address},{b.Address},{c.Address}", "--Gateway:HealthInterval", "00:00:00.200",
            // A probe of a busy machine may be slow; only the answer's status should count here.
            "--Gateway:HealthTimeout", "00:00:10"]);
        // Closing slashes are trimmed on both sides before comparing, because the two may write
        // the same address differently. Single throws if no destination matches.
        bool Healthy(StandIn s) => gateway.Destinations().Single(d => d.Address.TrimEnd('/') == s.Address.TrimEnd('/')).Healthy;
        using var http = new HttpClient { BaseAddress = gateway.Address };

        // Sends one request after another; requests in parallel could arrive in any order and hide
        // the rotation.
        async Task<List<string>> Names(int count)
        {
            var names = new List<string>();
            for (int i = 0; i < count; i++)
            {
                names.Add((await http.GetStringAsync("api/who")).Split(' ')[0]);
            }
            return names;
        }

        // Round robin, no stickiness: one client on one connection meets every instance in turn.
        List<string> first = await Names(6);
        // Which server comes first is left open, so the first three names are sorted before
        // comparing.
        Assert.Equal(["a", "b", "c"], first.Take(3).Order());
        // The second round must repeat the first in the same order, for example b, c, a and again
        // b, c, a.
        Assert.Equal(first.Take(3), first.Skip(3));

        b.Healthy = false;
        // Waits for the other two to be healthy as well, so that the names below come from a
        // settled rotation.
        await WaitUntil(() => !Healthy(b) && Healthy(a) && Healthy(c));
        Assert.DoesNotContain("b", await Names(6));

        b.Healthy = true;
        await WaitUntil(() => gateway.Destinations().All(d => d.Healthy));
        Assert.Contains("b", await Names(6));

        // The instance learns the client's address from the front door.
        Assert.Equal("127.0.0.1", (await http.GetStringAsync("api/who")).Split(' ')[1]);
    }

    /// <summary>
    /// Looks again every 50 ms and fails the test after 30 seconds, so a change that does not come
    /// cannot hang the run.
    /// </summary>
    private static async Task WaitUntil(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), "the front door did not see the change of health");
            await Task.Delay(50);
        }
    }

    /// <summary>
    /// The refused values are an empty list, a scheme other than HTTP, an address with a path, and
    /// one without a scheme.
    /// </summary>
    [Theory]
    [InlineData("", "must name at least one game server")]
    [InlineData("ftp://127.0.0.1:5081", "is not a base address")]
    [InlineData("http://127.0.0.1:5081/api", "is not a base address")]
    [InlineData("127.0.0.1:5081", "is not a base address")]
    public void Destinations_that_are_not_base_addresses_are_refused_naming_the_setting(string destinations, string message)
    {
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?> { ["Gateway:Destinations"] = destinations }).Build();
        var e = Assert.Throws<InvalidOperationException>(() => GatewaySettings.From(configuration));
        // The message must name the setting as well as the reason, so that whoever configures the
        // gateway knows what to change.
        Assert.Contains("Gateway:Destinations", e.Message);
        Assert.Contains(message, e.Message);
    }
}
