/*
 * Drives a headless browser by sending JSON commands to a chromedriver process on a local port.
 * StartAsync launches the driver, waits until it answers, and opens a browser session with a fresh
 * profile; the instance methods then act within that session. They all go through CallAsync and
 * SendAsync, which turn error answers into exceptions. DisposeAsync ends the session, the process
 * and the profile folder. BrowserFactAttribute uses Missing to skip tests where the programs are
 * not found.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace Skyhop.GameServer.Tests.Support;

/// <summary>
/// Headless Chromium driven through chromedriver's WebDriver protocol: a real browser for the server's pages.
/// Found on the PATH, or through SKYHOP_CHROMIUM and SKYHOP_CHROMEDRIVER.
/// </summary>
public sealed class WebDriver : IAsyncDisposable
{
    /// <summary>
    /// The fixed property name under which the WebDriver protocol returns an element's id.
    /// </summary>
    private const string ElementKey = "element-6066-11e4-a52e-4f735466cecf";
    private readonly Process _driver;
    private readonly HttpClient _http;
    private readonly string _session;
    private readonly string _profile;

    private WebDriver(Process driver, HttpClient http, string session, string profile)
    {
        _driver = driver;
        _http = http;
        _session = session;
        _profile = profile;
    }

    /// <summary>
    /// The environment variable is asked first, then the PATH for these names; null means not
    /// found.
    /// </summary>
    public static string? Chromium => Find("SKYHOP_CHROMIUM", "chromium", "chromium-browser", "google-chrome");
    public static string? ChromeDriver => Find("SKYHOP_CHROMEDRIVER", "chromedriver");

    /// <summary>Why a browser test cannot run here, or null when it can.</summary>
    public static string? Missing => Chromium == null ? "no Chromium (install Debian's chromium, or set SKYHOP_CHROMIUM)"
        : ChromeDriver == null ? "no chromedriver (install Debian's chromium-driver, or set SKYHOP_CHROMEDRIVER)" : null;

    /// <summary>
    /// Check Missing first: the start relies on both programs being there.
    /// </summary>
    public static async Task<WebDriver> StartAsync(int width = 720, int height = 900)
    {
        int port = FreePort();
        var driver = Process.Start(new ProcessStartInfo(ChromeDriver!, $"--port={port}") { RedirectStandardOutput = true, RedirectStandardError = true })!;
        // The empty handlers throw the output away, but reading it is needed: a full pipe would
        // block the driver.
        driver.OutputDataReceived += (_, _) => { };
        driver.ErrorDataReceived += (_, _) => { };
        driver.BeginOutputReadLine();
        driver.BeginErrorReadLine();
        var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/"), Timeout = TimeSpan.FromSeconds(60) };
        // Asks for the status every 100 ms, because the driver needs time to open its port. Failed
        // connections are ignored for the first 100 rounds, about ten seconds plus the time of the
        // requests; after that the exception reaches the caller.
        for (int i = 0; ; i++)
        {
            try
            {
                if ((await http.GetAsync("status")).IsSuccessStatusCode)
                {
                    break;
                }
            }
            catch (HttpRequestException) when (i < 100)
            {
            }
            await Task.Delay(100);
        }
        // A new profile per browser, so no cookies or cache carry over from another run.
        string profile = Directory.CreateTempSubdirectory("skyhop-chromium-").FullName;
        var args = new List<string>
        {
            "--headless=new", "--disable-gpu", "--no-first-run", "--disable-background-networking", "--disable-component-update",
            "--disable-sync", "--disable-quic", $"--user-data-dir={profile}", $"--window-size={width},{height}",
        };
        // Chromium refuses to start as root inside its sandbox; a player's browser keeps it.
        if (Environment.UserName == "root")
        {
            args.Add("--no-sandbox");
        }
        var capabilities = new { capabilities = new { alwaysMatch = new Dictionary<string, object>
        {
            ["browserName"] = "chrome",
            ["goog:chromeOptions"] = new { binary = Chromium, args },
        } } };
        // No WebDriver object exists yet, so this uses the static SendAsync with the bare path;
        // the session id in the answer then prefixes the later paths.
        JsonElement value = await SendAsync(http, HttpMethod.Post, "session", capabilities);
        return new WebDriver(driver, http, value.GetProperty("sessionId").GetString()!, profile);
    }

    public Task GoAsync(string url) => CallAsync(HttpMethod.Post, "url", new { url });

    public async Task<string> TitleAsync() => (await CallAsync(HttpMethod.Get, "title")).GetString()!;

    public async Task<string> UrlAsync() => (await CallAsync(HttpMethod.Get, "url")).GetString()!;

    /// <summary>Waits until the page the browser shows matches (a click's navigation may still be under way).</summary>
    public async Task WaitForAsync(Func<string, string, bool> titleAndUrl, string what, double seconds = 20)
    {
        // The deadline is looked at after the page has been tested, so even zero seconds gives one
        // try.
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            string title = await TitleAsync(), url = await UrlAsync();
            if (titleAndUrl(title, url))
            {
                return;
            }
            if (DateTime.UtcNow > deadline)
            {
                // Names the goal and what the browser shows instead, so a failed wait can be
                // understood from the message.
                throw new TimeoutException($"The browser did not get to {what}: it shows \"{title}\" at {url}.");
            }
            await Task.Delay(50);
        }
    }

    public async Task<string> FindAsync(string css)
    {
        // The id returned is good for later commands on that element while the page stays. A
        // selector without a match is answered with an error status, so SendAsync throws before
        // the next line.
        JsonElement found = await CallAsync(HttpMethod.Post, "element", new Dictionary<string, string> { ["using"] = "css selector", ["value"] = css });
        return found.TryGetProperty(ElementKey, out JsonElement id) ? id.GetString()! : throw new InvalidOperationException($"no element '{css}': {found}");
    }

    /// <summary>
    /// The element is looked up anew on each call, so no id from an earlier page is reused. The
    /// text is typed after whatever the field already holds.
    /// </summary>
    public async Task TypeAsync(string css, string text) => await CallAsync(HttpMethod.Post, $"element/{await FindAsync(css)}/value", new { text });

    /// <summary>
    /// The command needs a JSON object even without arguments, hence the empty one. Use
    /// WaitForAsync afterwards if the click leads to another page.
    /// </summary>
    public async Task ClickAsync(string css) => await CallAsync(HttpMethod.Post, $"element/{await FindAsync(css)}/click", new { });

    /// <summary>
    /// Gives the text as rendered, without tags or hidden parts, so escaped markup appears as its
    /// plain characters.
    /// </summary>
    public async Task<string> PageTextAsync() => (await CallAsync(HttpMethod.Get, $"element/{await FindAsync("body")}/text")).GetString()!;

    /// <summary>Writes the page as the browser shows it.</summary>
    public async Task ScreenshotAsync(string path)
    {
        string png = (await CallAsync(HttpMethod.Get, "screenshot")).GetString()!;
        // The path must include a folder; it is created if missing.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        await File.WriteAllBytesAsync(path, Convert.FromBase64String(png));
    }

    private Task<JsonElement> CallAsync(HttpMethod method, string path, object? body = null) =>
        SendAsync(_http, method, $"session/{_session}/{path}", body);

    private static async Task<JsonElement> SendAsync(HttpClient http, HttpMethod method, string path, object? body)
    {
        // A body of known length: chromedriver does not read chunked requests.
        using var request = new HttpRequestMessage(method, path)
        {
            Content = body == null ? null : new StringContent(JsonSerializer.Serialize(body), System.Text.Encoding.UTF8, "application/json"),
        };
        using var response = await http.SendAsync(request);
        // Parsed before the status is checked, because error answers are JSON too and their text
        // goes into the exception. Clone lets the element outlive the document.
        JsonElement answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
        if (!response.IsSuccessStatusCode)
        {
            throw new InvalidOperationException($"WebDriver {method} {path}: {answer}");
        }
        // The protocol wraps its results in "value"; commands without a result give a JSON null
        // there.
        return answer.GetProperty("value");
    }

    /// <summary>
    /// Folders are tried in PATH order and all names within a folder before the next, so an earlier
    /// folder beats an earlier name.
    /// </summary>
    private static string? Find(string setting, params string[] names)
    {
        if (Environment.GetEnvironmentVariable(setting) is { Length: > 0 } given)
        {
            // A variable that is set decides alone: if its file is missing the answer is null,
            // with no fall-back to the PATH.
            return File.Exists(given) ? given : null;
        }
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            foreach (string name in names)
            {
                string path = Path.Combine(folder, name);
                // An empty PATH entry would make the bare name resolve against the current
                // directory, so it is passed over.
                if (folder.Length > 0 && File.Exists(path))
                {
                    return path;
                }
            }
        }
        return null;
    }

    private static int FreePort()
    {
        // Port 0 makes the system pick one. The listener must be stopped again so that
        // chromedriver can bind it; the port is not reserved in between.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            // Ending the session first lets the driver close the browser itself before it is
            // killed.
            await _http.DeleteAsync($"session/{_session}");
        }
        catch (HttpRequestException)
        {
        }
        try
        {
            // Takes the driver's child processes along, and waiting for the exit comes before the
            // profile folder they use is deleted.
            _driver.Kill(entireProcessTree: true);
            await _driver.WaitForExitAsync();
        }
        catch (InvalidOperationException)
        {
        }
        _driver.Dispose();
        _http.Dispose();
        try
        {
            // A profile file still in use leaves the folder behind without failing the test.
            Directory.Delete(_profile, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A test that needs a real browser; skipped, with the reason, on a machine without one.</summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    public BrowserFactAttribute()
    {
        // Runs when the attribute is constructed; with nothing missing, Skip stays unset and the
        // test runs.
        if (WebDriver.Missing is { } missing)
        {
            Skip = missing;
        }
    }
}
