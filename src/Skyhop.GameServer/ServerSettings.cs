using Microsoft.Extensions.Configuration;

namespace Skyhop.GameServer;

/// <summary>Every setting of the game server, read from appsettings.json, SKYHOP_* variables and the command line.</summary>
public sealed class ServerSettings
{
    /// <summary>The development key; the game's development build uses the same text.</summary>
    public const string DevelopmentSharedKey = "skyhop-dev-shared-key-0123456789";

    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>Folder of the SQLite database (XDG data folder by default).</summary>
    public string DataDir { get; set; } = "";

    /// <summary>Empty for SQLite in DataDir; a postgres:// address or an Npgsql connection string for PostgreSQL.</summary>
    public string Database { get; set; } = "";

    /// <summary>The 32-character key of the sealed envelope, shared with the game.</summary>
    public string SharedKey { get; set; } = DevelopmentSharedKey;

    public TimeSpan AccessTokenLifetime { get; set; } = TimeSpan.FromDays(30);

    /// <summary>Games older than this version are sent to the store; empty lets every version in.</summary>
    public string MinGameVersion { get; set; } = "";

    /// <summary>ID-token checks by service name ("Facebook", "Google", "Twitter"); a service not set up proves nothing.</summary>
    public Dictionary<string, Accounts.SocialProviderSettings> Social { get; set; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Development only: take a social login's id and name without an ID token.</summary>
    public bool AllowUnverifiedSocialLogins { get; set; }

    /// <summary>Runs the development identity provider under /idp, standing in for Facebook, Google and Twitter; off where real providers verify social logins.</summary>
    public bool DevIdentityProvider { get; set; } = true;

    /// <summary>One instant at which a leaderboard week ends; weeks end every LeaderboardPeriod from it.</summary>
    public DateTimeOffset LeaderboardWeekEnd { get; set; } = new(2024, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public TimeSpan LeaderboardPeriod { get; set; } = TimeSpan.FromDays(7);

    /// <summary>How many players the board lists.</summary>
    public int LeaderboardSize { get; set; } = 20;

    /// <summary>Largest purple-token gain one report may carry.</summary>
    public int MaxTokenGain { get; set; } = 500;

    /// <summary>Largest purple-token spend one report may carry.</summary>
    public int MaxTokenSpend { get; set; } = 5000;

    public int MaxYellowGain { get; set; } = 500;

    public int MaxHeartGain { get; set; } = 100;

    public int MaxHeartSpend { get; set; } = 100;

    /// <summary>Hearts granted for each friend who signed up through a referral link.</summary>
    public int HeartsPerInvite { get; set; } = 5;

    public int StartHearts { get; set; } = 10;

    public float DefaultPercentPurple { get; set; } = 30;

    public float DefaultPercentYellow { get; set; } = 10;

    public int DefaultTimeShowAds { get; set; } = 150;

    public int DefaultTokenPerAds { get; set; } = 15;

    public long MaxBodyBytes { get; set; } = 64 * 1024;

    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>Requests a minute for one account (game endpoint); 0 switches the limit off.</summary>
    public int AccountRequestsPerMinute { get; set; } = 600;

    /// <summary>Requests a minute from one address on the login, guest and sign-up endpoints; 0 switches the limit off.</summary>
    public int AddressRequestsPerMinute { get; set; } = 120;

    /// <summary>How often each instance tries the timed work (week close, clean-up); zero switches the timer off.</summary>
    public TimeSpan ScheduledWorkInterval { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Addresses of the reverse proxies in front of the server (comma-separated); only a request from one of them
    /// may name the client's address in X-Forwarded-For. Empty: the connection's own address counts.
    /// </summary>
    public string KnownProxies { get; set; } = "";

    /// <summary>The proxies of KnownProxies, one address each.</summary>
    public string[] KnownProxyList => KnownProxies.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>The address players reach the server at, for referral links; the first bound address when empty.</summary>
    public string PublicBaseUrl { get; set; } = "";

    /// <summary>Variables the server reads besides appsettings.json, and the setting each one sets.</summary>
    public static readonly IReadOnlyDictionary<string, string> EnvironmentNames = new Dictionary<string, string>
    {
        ["SKYHOP_SHARED_KEY"] = "Skyhop:SharedKey",
        ["SKYHOP_DATABASE"] = "Skyhop:Database",
        ["SKYHOP_DATA_DIR"] = "Skyhop:DataDir",
        ["SKYHOP_MIN_GAME_VERSION"] = "Skyhop:MinGameVersion",
        ["SKYHOP_ALLOW_UNVERIFIED_SOCIAL_LOGINS"] = "Skyhop:AllowUnverifiedSocialLogins",
        ["SKYHOP_PUBLIC_BASE_URL"] = "Skyhop:PublicBaseUrl",
        ["SKYHOP_DEV_IDENTITY_PROVIDER"] = "Skyhop:DevIdentityProvider",
        ["SKYHOP_KNOWN_PROXIES"] = "Skyhop:KnownProxies",
    };

    /// <summary>Command-line switches of the server's own.</summary>
    public static readonly IDictionary<string, string> Switches = new Dictionary<string, string>
    {
        ["--data-dir"] = "Skyhop:DataDir",
        ["--database"] = "Skyhop:Database",
    };

    /// <summary>Adds the SKYHOP_* variables and the server's switches on top of what the configuration already holds.</summary>
    public static void AddSources(IConfigurationBuilder configuration, string[] args)
    {
        var fromEnvironment = new Dictionary<string, string?>();
        foreach (var (variable, key) in EnvironmentNames)
        {
            if (Environment.GetEnvironmentVariable(variable) is { Length: > 0 } value)
            {
                fromEnvironment[key] = value;
            }
        }
        configuration.AddInMemoryCollection(fromEnvironment);
        configuration.AddCommandLine(args, Switches);
    }

    /// <summary>Reads the settings and checks them; a bad setting is an error naming it.</summary>
    public static ServerSettings From(IConfiguration configuration)
    {
        var settings = new ServerSettings();
        configuration.GetSection("Skyhop").Bind(settings);
        if (settings.DataDir.Length == 0)
        {
            settings.DataDir = DefaultDataDir();
        }
        settings.Validate();
        return settings;
    }

    public void Validate()
    {
        if (System.Text.Encoding.UTF8.GetByteCount(SharedKey) != 32)
        {
            throw new InvalidOperationException("Skyhop:SharedKey (SKYHOP_SHARED_KEY) must be 32 bytes of UTF-8 text.");
        }
        if (MinGameVersion.Length > 0 && !GameVersion.TryParse(MinGameVersion, out _))
        {
            throw new InvalidOperationException($"Skyhop:MinGameVersion \"{MinGameVersion}\" is not a version such as 1.2.3.");
        }
        if (LeaderboardPeriod <= TimeSpan.Zero || AccessTokenLifetime <= TimeSpan.Zero || RequestTimeout <= TimeSpan.Zero)
        {
            throw new InvalidOperationException("Skyhop:LeaderboardPeriod, AccessTokenLifetime and RequestTimeout must be positive.");
        }
        foreach (string proxy in KnownProxyList)
        {
            if (!System.Net.IPAddress.TryParse(proxy, out _))
            {
                throw new InvalidOperationException($"Skyhop:KnownProxies: \"{proxy}\" is not an IP address.");
            }
        }
        if (LeaderboardSize is < 1 or > 1000 || MaxBodyBytes < 1024)
        {
            throw new InvalidOperationException("Skyhop:LeaderboardSize must be 1 to 1000 and Skyhop:MaxBodyBytes at least 1024.");
        }
    }

    /// <summary>$XDG_DATA_HOME/skyhop-server, else ~/.local/share/skyhop-server.</summary>
    public static string DefaultDataDir()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = xdg is { Length: > 0 } && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "skyhop-server");
    }
}
