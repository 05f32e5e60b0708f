using System.Globalization;

namespace Skyhop.GameServer.Gateway;

/// <summary>The front door's settings: the "Gateway" section of appsettings.json, SKYHOP_GATEWAY_* variables and the command line.</summary>
public sealed class GatewaySettings
{
    public const string DefaultUrl = "http://127.0.0.1:5000";

    /// <summary>The game server instances, comma-separated base addresses (http://host:port).</summary>
    public string Destinations { get; set; } = "";

    /// <summary>How often each instance's /healthz is asked.</summary>
    public TimeSpan HealthInterval { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>How long one health probe may take before it counts as a failure.</summary>
    public TimeSpan HealthTimeout { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>Failed probes in a row that take an instance out of the rotation.</summary>
    public int UnhealthyAfter { get; set; } = 2;

    /// <summary>How long an instance that failed requests stays out before it is tried again.</summary>
    public TimeSpan ReactivationPeriod { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Longest time a request to an instance may take.</summary>
    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Command-line switches of the front door's own.</summary>
    public static readonly IDictionary<string, string> Switches = new Dictionary<string, string>
    {
        ["--destinations"] = "Gateway:Destinations",
        ["--health-interval"] = "Gateway:HealthInterval",
    };

    public static readonly IReadOnlyDictionary<string, string> EnvironmentNames = new Dictionary<string, string>
    {
        ["SKYHOP_GATEWAY_DESTINATIONS"] = "Gateway:Destinations",
    };

    public string[] DestinationList => Destinations.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>Reads and checks the settings; a bad setting is an error naming it.</summary>
    public static GatewaySettings From(IConfiguration configuration)
    {
        var settings = new GatewaySettings();
        configuration.GetSection("Gateway").Bind(settings);
        string[] destinations = settings.DestinationList;
        if (destinations.Length == 0)
        {
            throw new InvalidOperationException("Gateway:Destinations (--destinations) must name at least one game server, e.g. http://127.0.0.1:5081,http://127.0.0.1:5082.");
        }
        foreach (string destination in destinations)
        {
            if (!Uri.TryCreate(destination, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
                || uri.PathAndQuery != "/")
            {
                throw new InvalidOperationException($"Gateway:Destinations: \"{destination}\" is not a base address such as http://127.0.0.1:5081.");
            }
        }
        if (settings.HealthInterval <= TimeSpan.Zero || settings.HealthTimeout <= TimeSpan.Zero || settings.RequestTimeout <= TimeSpan.Zero
            || settings.ReactivationPeriod <= TimeSpan.Zero || settings.UnhealthyAfter < 1)
        {
            throw new InvalidOperationException("Gateway:HealthInterval, HealthTimeout, RequestTimeout and ReactivationPeriod must be positive and UnhealthyAfter at least 1.");
        }
        return settings;
    }

    internal string Threshold => UnhealthyAfter.ToString(CultureInfo.InvariantCulture);
}
