using System.Text;
using System.Text.Json;
using Duende.IdentityModel.OidcClient;
using Duende.IdentityModel.OidcClient.Browser;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The desktop's sign-in kits for Facebook, Google and Twitter: an OpenID Connect sign-in in the player's browser
/// (authorization code with PKCE, state and nonce checked, a loopback redirect, RFC 8252), the profile from the ID
/// token and the user-info endpoint. The outcome comes once, on the main thread; the kit keeps no session.
/// </summary>
public sealed class OidcSocialSignIn : ISocialSignIn
{
    readonly Lazy<SignInSettings> settings;
    readonly Action<string> openBrowser;
    CancellationTokenSource? running;

    /// <param name="openBrowser">Opens the provider's page in the player's browser; by default through the host.</param>
    public OidcSocialSignIn(SignInSettings settings, Action<string>? openBrowser = null)
        : this(() => settings, openBrowser)
    {
    }

    /// <summary>A kit that reads its settings when a sign-in first needs them (not while the app starts).</summary>
    /// <param name="openBrowser">Opens the provider's page in the player's browser; by default through the host.</param>
    public OidcSocialSignIn(Func<SignInSettings> settings, Action<string>? openBrowser = null)
    {
        this.settings = new Lazy<SignInSettings>(settings);
        this.openBrowser = openBrowser ?? Application.OpenUrl;
    }

    /// <summary>True while a sign-in waits for the browser or the provider.</summary>
    public bool IsSigningIn => running is not null;

    public void Init(LoginServiceType type) { }

    public void Login(LoginServiceType type, Action<ProfileData> outcome)
    {
        Cancel();
        var mainThread = Runtime.Current.MainThread;
        var cancel = new CancellationTokenSource(settings.Value.Timeout);
        running = cancel;
        // The browser is opened from the main thread, where the host's services live.
        Action<string> open = url => mainThread.Post(() => openBrowser(url));
        _ = Task.Run(async () =>
        {
            var profile = await SignInAsync(type, settings.Value.For(type), open, cancel.Token).ConfigureAwait(false);
            mainThread.Post(() =>
            {
                // Cancelled without the player asking: the browser never came back in time.
                if (profile.Status == LoginStatus.CANCEL && running == cancel)
                {
                    profile.Status = LoginStatus.FAIL;
                    profile.Message = "The sign-in timed out";
                }
                if (running == cancel) running = null;
                cancel.Dispose();
                outcome(profile);
            });
        });
    }

    /// <summary>Ends the sign-in under way as cancelled (the player's choice; a time-out ends it as failed).</summary>
    public void Cancel()
    {
        var cancel = running;
        running = null;
        try { cancel?.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    /// <summary>Nothing to sign out of: the kit keeps no session beyond one sign-in.</summary>
    public void LogOut(LoginServiceType type) { }

    /// <summary>One whole sign-in, off the main thread; every failure becomes a profile with its status.</summary>
    public static async Task<ProfileData> SignInAsync(LoginServiceType type, SignInService service, Action<string> openBrowser, CancellationToken cancel)
    {
        var profile = new ProfileData { Status = LoginStatus.FAIL, ProfileType = type };
        try
        {
            using var redirect = new LoopbackRedirect();
            var authority = new Uri(service.Authority);
            var options = new OidcClientOptions
            {
                Authority = service.Authority,
                ClientId = service.ClientId,
                Scope = service.Scope,
                RedirectUri = redirect.RedirectUri,
                LoadProfile = true,
                Browser = new SystemBrowser(redirect, openBrowser),
                DisablePushedAuthorization = true,
            };
            // Plain http only to a provider on this machine (the development one).
            options.Policy.Discovery.RequireHttps = !authority.IsLoopback;
            var client = new OidcClient(options);
            // The library checks the state; the nonce ties the ID token to this very sign-in.
            string nonce = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
            var state = await client.PrepareLoginAsync(new Duende.IdentityModel.Client.Parameters { { "nonce", nonce } }, cancel).ConfigureAwait(false);
            if (state.IsError) return Failed(profile, state.Error);
            var back = await options.Browser.InvokeAsync(new BrowserOptions(state.StartUrl, redirect.RedirectUri), cancel).ConfigureAwait(false);
            if (back.ResultType == BrowserResultType.UserCancel) return Cancelled(profile);
            if (back.ResultType != BrowserResultType.Success) return Failed(profile, back.Error ?? back.ResultType.ToString());
            if (ErrorOf(back.Response) is { } refused)
                return refused == "access_denied" ? Cancelled(profile) : Failed(profile, refused);

            var result = await client.ProcessResponseAsync(back.Response, state, cancellationToken: cancel).ConfigureAwait(false);
            if (result.IsError) return Failed(profile, result.Error);
            if (CheckIdToken(result.IdentityToken, nonce, service.ClientId, client.Options.ProviderInformation?.IssuerName) is { } problem)
                return Failed(profile, problem);

            string subject = result.User.FindFirst("sub")?.Value ?? "";
            if (subject.Length == 0) return Failed(profile, "the provider named no account");
            profile.Status = LoginStatus.SUCCESS;
            profile.ID = subject;
            profile.Username = result.User.FindFirst("name")?.Value ?? "";
            // Twitter gives no address.
            profile.Email = type == LoginServiceType.TWITTER ? "" : result.User.FindFirst("email")?.Value ?? "";
            profile.IdToken = result.IdentityToken;
            return profile;
        }
        catch (OperationCanceledException) { return Cancelled(profile); }
        catch (Exception e) { return Failed(profile, e.Message); }
    }

    /// <summary>The nonce, audience, issuer and expiry of the ID token, as this sign-in asked for them; null when they hold.</summary>
    public static string? CheckIdToken(string idToken, string nonce, string clientId, string? issuer)
    {
        try
        {
            var parts = idToken.Split('.');
            if (parts.Length != 3) return "the ID token is not a signed token";
            var payload = parts[1].Replace('-', '+').Replace('_', '/');
            payload += new string('=', (4 - payload.Length % 4) % 4);
            using var claims = JsonDocument.Parse(Convert.FromBase64String(payload));
            var c = claims.RootElement;
            string? Text(string name) => c.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            if (Text("nonce") != nonce) return "the ID token was not made for this sign-in";
            if (Text("aud") != clientId) return "the ID token is for another application";
            if (issuer is not null && Text("iss") != issuer) return "the ID token comes from another provider";
            if (!c.TryGetProperty("exp", out var exp) || !exp.TryGetInt64(out long seconds) || DateTimeOffset.FromUnixTimeSeconds(seconds) < DateTimeOffset.UtcNow.AddMinutes(-1))
                return "the ID token has expired";
            return null;
        }
        catch (Exception e) when (e is FormatException or JsonException or InvalidOperationException)
        {
            return "the ID token cannot be read";
        }
    }

    static string? ErrorOf(string response)
    {
        int query = response.IndexOf('?');
        if (query < 0) return null;
        foreach (var pair in response[(query + 1)..].Split('&'))
        {
            var kv = pair.Split('=', 2);
            if (kv[0] == "error") return Uri.UnescapeDataString(kv.Length > 1 ? kv[1] : "");
        }
        return null;
    }

    static ProfileData Failed(ProfileData profile, string? message)
    {
        profile.Status = LoginStatus.FAIL;
        profile.Message = message ?? "";
        return profile;
    }

    static ProfileData Cancelled(ProfileData profile)
    {
        profile.Status = LoginStatus.CANCEL;
        return profile;
    }

    /// <summary>The player's browser, opened at the provider, and the loopback listener it comes back to.</summary>
    sealed class SystemBrowser(LoopbackRedirect redirect, Action<string> open) : IBrowser
    {
        public async Task<BrowserResult> InvokeAsync(BrowserOptions options, CancellationToken cancel = default)
        {
            open(options.StartUrl);
            try
            {
                var url = await redirect.WaitAsync(cancel).ConfigureAwait(false);
                return new BrowserResult { ResultType = BrowserResultType.Success, Response = url };
            }
            catch (OperationCanceledException)
            {
                return new BrowserResult { ResultType = BrowserResultType.UserCancel };
            }
        }
    }
}
