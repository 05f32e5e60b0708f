using System.Text.Json;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>Where one social service's sign-in happens: an OpenID Connect provider and the game's client id there.</summary>
public sealed record SignInService(string Authority, string ClientId, string Scope = SignInSettings.DefaultScope);

/// <summary>
/// The settings of the three sign-in kits. Read from "sign-in-settings.json" beside the game, then from the
/// environment (SKYHOP_SIGNIN_AUTHORITY for all three, SKYHOP_SIGNIN_FACEBOOK_AUTHORITY, SKYHOP_SIGNIN_FACEBOOK_CLIENT_ID
/// and the same for GOOGLE and TWITTER). Without them every service signs in at the development identity provider
/// of the game server ("idp" under its address), which stands in for the real ones. No secret lives here: native
/// clients are public clients that prove themselves with PKCE.
/// </summary>
public sealed class SignInSettings
{
    public const string FileName = "sign-in-settings.json";
    public const string DefaultScope = "openid profile email";
    /// <summary>How long a sign-in waits for the browser to come back.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromMinutes(3);

    readonly Dictionary<LoginServiceType, SignInService> services;

    SignInSettings(Dictionary<LoginServiceType, SignInService> services) => this.services = services;

    /// <summary>The settings file as written: every field optional.</summary>
    public sealed class SettingsFile
    {
        public ServiceEntry facebook = new(), google = new(), twitter = new();
        public int timeoutSeconds;
    }

    public sealed class ServiceEntry
    {
        public string authority = "", clientId = "", scope = "";
    }

    static SignInSettings? current;

    /// <summary>On first read: the file beside the game, then one in the player's config folder over it, then the environment.</summary>
    public static SignInSettings Current
    {
        get => current ??= Load([Path.Combine(AppContext.BaseDirectory, FileName), Path.Combine(ServerSettings.ConfigFolder, FileName)],
            Environment.GetEnvironmentVariable, ServerSettings.Current.ServerUrl);
        set => current = value;
    }

    public SignInService For(LoginServiceType type) =>
        services.TryGetValue(type, out var service) ? service : throw new ArgumentOutOfRangeException(nameof(type), type, "not a social sign-in");

    /// <summary>The development identity provider's clients at the given game server.</summary>
    public static SignInSettings Development(string serverUrl, TimeSpan? timeout = null)
    {
        string authority = serverUrl.TrimEnd('/') + "/idp";
        return new SignInSettings(new()
        {
            [LoginServiceType.FB] = new(authority, "skyhop-facebook"),
            [LoginServiceType.GG] = new(authority, "skyhop-google"),
            [LoginServiceType.TWITTER] = new(authority, "skyhop-twitter"),
        }) { Timeout = timeout ?? TimeSpan.FromMinutes(3) };
    }

    /// <summary>Reads the file (when it exists), then the environment over it; what cannot be read is logged and left at its default.</summary>
    public static SignInSettings Load(string? filePath, Func<string, string?> environment, string serverUrl) =>
        Load(filePath is null ? [] : [filePath], environment, serverUrl);

    /// <summary>Reads each file that exists, later ones over earlier ones field by field, then the environment over them.</summary>
    public static SignInSettings Load(IReadOnlyList<string> filePaths, Func<string, string?> environment, string serverUrl)
    {
        var defaults = Development(serverUrl);
        var services = new Dictionary<LoginServiceType, SignInService>(defaults.services);
        var timeout = defaults.Timeout;
        var files = new List<SettingsFile>();
        foreach (var filePath in filePaths)
        {
            if (!File.Exists(filePath)) continue;
            try { files.Add(PlainJson.Deserialize<SettingsFile>(File.ReadAllText(filePath))); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException or ArgumentException)
            {
                Log.Warning($"'{filePath}' cannot be read, the sign-in settings before it stay: {e.Message}");
            }
        }
        files.Reverse(); // the last file read speaks first
        string? common = environment("SKYHOP_SIGNIN_AUTHORITY");
        foreach (var (type, name) in new[] { (LoginServiceType.FB, "FACEBOOK"), (LoginServiceType.GG, "GOOGLE"), (LoginServiceType.TWITTER, "TWITTER") })
        {
            var entries = files.Select(f => type switch { LoginServiceType.FB => f.facebook, LoginServiceType.GG => f.google, _ => f.twitter }).ToList();
            var service = services[type];
            string authority = First([environment($"SKYHOP_SIGNIN_{name}_AUTHORITY"), common, .. entries.Select(e => e?.authority)]) ?? service.Authority;
            string clientId = First([environment($"SKYHOP_SIGNIN_{name}_CLIENT_ID"), .. entries.Select(e => e?.clientId)]) ?? service.ClientId;
            string scope = First([.. entries.Select(e => e?.scope)]) ?? service.Scope;
            if (!Uri.TryCreate(authority, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && !uri.IsLoopback))
            {
                Log.Warning($"the {name.ToLowerInvariant()} sign-in authority '{authority}' must be an https address (or http on this machine); the default stays.");
                authority = service.Authority;
            }
            services[type] = new SignInService(authority.TrimEnd('/'), clientId, scope);
        }
        if (files.FirstOrDefault(f => f.timeoutSeconds is > 0 and <= 3600) is { } timed) timeout = TimeSpan.FromSeconds(timed.timeoutSeconds);
        return new SignInSettings(services) { Timeout = timeout };
    }

    static string? First(IEnumerable<string?> values) => values.FirstOrDefault(v => !string.IsNullOrWhiteSpace(v))?.Trim();
}
