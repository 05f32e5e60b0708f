using System.Text.Json;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// Where the game server and the time source are, the store page and the shared envelope key (in its
/// shifted form). Read from "server-settings.json" shipped beside the game, then from the environment
/// (SKYHOP_SERVER_URL, SKYHOP_TIME_URL, SKYHOP_STORE_URL, SKYHOP_SHIFTED_KEY), then from the host's
/// <c>--server URL</c> switch. A value that cannot be read is logged and the earlier one stays.
/// </summary>
public sealed class ServerSettings
{
    public const string FileName = "server-settings.json";
    /// <summary>Where a development build looks for the game server when nothing else is set.</summary>
    public const string DevelopmentServerUrl = "http://127.0.0.1:5080/";

    /// <summary>The settings file as it is written: every field optional.</summary>
    public sealed class SettingsFile
    {
        public string serverUrl = "";
        /// <summary>Empty: the game server's own address answers with the date.</summary>
        public string timeSourceUrl = "";
        public string storeUrl = "";
        public string localHostUrl = "";
        /// <summary>Base64 of the key's shifted bytes.</summary>
        public string sharedKey = "";
    }

    static ServerSettings? current;

    /// <summary>The game server's base address, ending in "/".</summary>
    public string ServerUrl { get; private set; } = DevelopmentServerUrl;
    string timeSourceUrl = "";
    /// <summary>The address whose "date" answer header sets the game's clock; the server's own address by default.</summary>
    public string TimeSourceUrl => timeSourceUrl.Length > 0 ? timeSourceUrl : ServerUrl;
    /// <summary>The game's store page (a web page on the desktop).</summary>
    public string StoreUrl { get; private set; } = "";
    /// <summary>The development server address.</summary>
    public string LocalHostUrl { get; private set; } = DevelopmentServerUrl;
    /// <summary>The shared key, each byte of its UTF-8 form doubled; empty when none is configured.</summary>
    public byte[] ShiftedKey { get; private set; } = [];

    /// <summary>The player's config folder, where a settings file of the player's own is looked for; hosts set it before the first read.</summary>
    public static string ConfigFolder { get; set; } = AppFolders.DefaultConfigFolder();

    /// <summary>
    /// The settings in use, on first read: the file shipped beside the game, then one in the player's config
    /// folder over it (field by field), then the environment.
    /// </summary>
    public static ServerSettings Current
    {
        get => current ??= Load([Path.Combine(AppContext.BaseDirectory, FileName), Path.Combine(ConfigFolder, FileName)], Environment.GetEnvironmentVariable);
        set => current = value;
    }

    /// <summary>Reads the settings file (when it exists), then the environment variables over it.</summary>
    public static ServerSettings Load(string? filePath, Func<string, string?> environment) =>
        Load(filePath is null ? [] : [filePath], environment);

    /// <summary>Reads each settings file that exists, later ones over earlier ones, then the environment variables over them.</summary>
    public static ServerSettings Load(IReadOnlyList<string> filePaths, Func<string, string?> environment)
    {
        var settings = new ServerSettings();
        foreach (var filePath in filePaths)
            if (File.Exists(filePath)) settings.ApplyFile(filePath);
        settings.Apply("SKYHOP_SERVER_URL", environment("SKYHOP_SERVER_URL"), v => settings.SetServerUrl(v));
        settings.Apply("SKYHOP_TIME_URL", environment("SKYHOP_TIME_URL"), v => settings.SetTimeSource(v));
        settings.Apply("SKYHOP_STORE_URL", environment("SKYHOP_STORE_URL"), v => settings.SetStoreUrl(v));
        settings.Apply("SKYHOP_SHIFTED_KEY", environment("SKYHOP_SHIFTED_KEY"), v => settings.SetShiftedKey(v));
        return settings;
    }

    /// <summary>Settings with the given values, for hosts and tests.</summary>
    public static ServerSettings Create(string serverUrl, byte[] shiftedKey, string timeSourceUrl = "", string storeUrl = "")
    {
        var settings = new ServerSettings();
        if (!settings.SetServerUrl(serverUrl)) throw new ArgumentException($"'{serverUrl}' is not an http or https address.", nameof(serverUrl));
        settings.ShiftedKey = (byte[])shiftedKey.Clone();
        if (timeSourceUrl.Length > 0) settings.SetTimeSource(timeSourceUrl);
        if (storeUrl.Length > 0) settings.SetStoreUrl(storeUrl);
        return settings;
    }

    /// <summary>The host's <c>--server URL</c>: the game server (and, unless set apart, the time source) at another address.</summary>
    public bool UseServer(string url) => SetServerUrl(url);

    void ApplyFile(string path)
    {
        SettingsFile file;
        try
        {
            file = PlainJson.Deserialize<SettingsFile>(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"The server settings '{path}' cannot be read ({e.Message}); the defaults stay.");
            return;
        }
        Apply("serverUrl", file.serverUrl, v => SetServerUrl(v));
        Apply("timeSourceUrl", file.timeSourceUrl, v => SetTimeSource(v));
        Apply("storeUrl", file.storeUrl, v => SetStoreUrl(v));
        Apply("localHostUrl", file.localHostUrl, v => SetLocalHost(v));
        Apply("sharedKey", file.sharedKey, v => SetShiftedKey(v));
    }

    void Apply(string name, string? value, Func<string, bool> set)
    {
        if (string.IsNullOrWhiteSpace(value)) return;
        if (!set(value.Trim())) Log.Error($"The server setting {name} is not usable; the earlier value stays.");
    }

    bool SetServerUrl(string url)
    {
        if (!TryAddress(url, out var address)) return false;
        ServerUrl = address;
        return true;
    }

    bool SetTimeSource(string url)
    {
        if (!TryAddress(url, out var address)) return false;
        timeSourceUrl = address;
        return true;
    }

    bool SetLocalHost(string url)
    {
        if (!TryAddress(url, out var address)) return false;
        LocalHostUrl = address;
        return true;
    }

    bool SetStoreUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp)) return false;
        StoreUrl = uri.AbsoluteUri;
        return true;
    }

    // The key is 32 characters of 7-bit text, so its shifted form is 32 even bytes.
    bool SetShiftedKey(string base64)
    {
        byte[] bytes;
        try { bytes = Convert.FromBase64String(base64); }
        catch (FormatException) { return false; }
        if (bytes.Length != 32 || bytes.Any(b => (b & 1) != 0)) return false;
        ShiftedKey = bytes;
        return true;
    }

    static bool TryAddress(string url, out string address)
    {
        address = "";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
            return false;
        address = uri.AbsoluteUri.EndsWith('/') ? uri.AbsoluteUri : uri.AbsoluteUri + "/";
        return true;
    }
}
