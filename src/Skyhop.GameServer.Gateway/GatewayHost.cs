using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Yarp.ReverseProxy;
using Yarp.ReverseProxy.Configuration;
using Yarp.ReverseProxy.Forwarder;
using Yarp.ReverseProxy.Health;
using Yarp.ReverseProxy.Model;

namespace Skyhop.GameServer.Gateway;

/// <summary>
/// The front door of several game server instances: a YARP reverse proxy sending each request to the next healthy
/// instance in turn (round robin, no sticky sessions). Each instance's /healthz is asked every HealthInterval; an
/// instance that fails it UnhealthyAfter times in a row, or whose connections fail, is left out until it answers again.
/// </summary>
public sealed class GatewayHost : IAsyncDisposable
{
    public const string ClusterId = "game-servers";
    private readonly WebApplication _app;

    private GatewayHost(WebApplication app, Uri address)
    {
        _app = app;
        Address = address;
    }

    /// <summary>The base address the front door listens on, ending in "/".</summary>
    public Uri Address { get; }

    public IServiceProvider Services => _app.Services;

    /// <summary>The instances and whether the front door currently sends to each.</summary>
    public IReadOnlyList<(string Address, bool Healthy)> Destinations()
    {
        if (!_app.Services.GetRequiredService<IProxyStateLookup>().TryGetCluster(ClusterId, out ClusterState? cluster))
        {
            return [];
        }
        // What the routing picks from: a change of health reaches this list a moment after the health itself.
        var available = cluster.DestinationsState.AvailableDestinations;
        return cluster.Destinations.Values
            .Select(d => (d.Model.Config.Address, available.Contains(d)))
            .OrderBy(d => d.Address, StringComparer.Ordinal)
            .ToList();
    }

    public static async Task<GatewayHost> StartAsync(string[] args, CancellationToken cancel = default)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        var fromEnvironment = new Dictionary<string, string?>();
        foreach (var (variable, key) in GatewaySettings.EnvironmentNames)
        {
            if (Environment.GetEnvironmentVariable(variable) is { Length: > 0 } value)
            {
                fromEnvironment[key] = value;
            }
        }
        builder.Configuration.AddInMemoryCollection(fromEnvironment);
        builder.Configuration.AddCommandLine(args, GatewaySettings.Switches);
        GatewaySettings settings = GatewaySettings.From(builder.Configuration);
        if (string.IsNullOrEmpty(builder.Configuration["urls"]) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ASPNETCORE_URLS")))
        {
            builder.WebHost.UseUrls(GatewaySettings.DefaultUrl);
        }
        builder.WebHost.ConfigureKestrel(k => k.AddServerHeader = false);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Services.AddReverseProxy().LoadFromMemory([Route()], [Cluster(settings)]);

        WebApplication app = builder.Build();
        app.MapReverseProxy();
        await app.StartAsync(cancel);
        string bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            ?? GatewaySettings.DefaultUrl;
        return new GatewayHost(app, new Uri(bound.EndsWith('/') ? bound : bound + "/"));
    }

    /// <summary>Runs the front door until it is stopped (Ctrl+C or SIGTERM).</summary>
    public static async Task RunAsync(string[] args)
    {
        await using GatewayHost host = await StartAsync(args);
        Console.WriteLine($"Skyhop gateway on {host.Address} to {string.Join(", ", host.Destinations().Select(d => d.Address))}");
        await host._app.WaitForShutdownAsync();
    }

    private static RouteConfig Route() => new()
    {
        RouteId = "everything",
        ClusterId = ClusterId,
        Match = new RouteMatch { Path = "{**rest}" },
    };

    private static ClusterConfig Cluster(GatewaySettings settings) => new()
    {
        ClusterId = ClusterId,
        LoadBalancingPolicy = "RoundRobin",
        Destinations = settings.DestinationList.Select((address, i) => (address, i))
            .ToDictionary(d => $"instance-{d.i + 1}", d => new DestinationConfig { Address = d.address }),
        HealthCheck = new HealthCheckConfig
        {
            Active = new ActiveHealthCheckConfig
            {
                Enabled = true,
                Interval = settings.HealthInterval,
                Timeout = settings.HealthTimeout,
                Policy = HealthCheckConstants.ActivePolicy.ConsecutiveFailures,
                Path = "/healthz",
            },
            Passive = new PassiveHealthCheckConfig
            {
                Enabled = true,
                Policy = HealthCheckConstants.PassivePolicy.TransportFailureRate,
                ReactivationPeriod = settings.ReactivationPeriod,
            },
            AvailableDestinationsPolicy = HealthCheckConstants.AvailableDestinations.HealthyOrPanic,
        },
        HttpRequest = new ForwarderRequestConfig { ActivityTimeout = settings.RequestTimeout },
        Metadata = new Dictionary<string, string> { [ConsecutiveFailuresHealthPolicyOptions.ThresholdMetadataName] = settings.Threshold },
    };

    public async ValueTask DisposeAsync()
    {
        try
        {
            await _app.StopAsync(TimeSpan.FromSeconds(5));
        }
        finally
        {
            await _app.DisposeAsync();
        }
    }
}
