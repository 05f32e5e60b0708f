/*
 * Builds the web application, starts it and owns it until disposal. BuildAsync reads the settings,
 * opens and migrates the database, registers the shared services and lays out the middleware and
 * endpoints. StartAsync then begins listening and fills in what depends on the bound address: the
 * referral links' base and the development identity provider's issuer. RunAsync wraps this for a
 * stand-alone process and waits for shutdown, while an in-process caller holds the host and
 * disposes it. Disposal stops the application before the database it uses is closed.
 */
using System.Data.Common;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Timeouts;
using Skyhop.GameServer.Accounts;
using Skyhop.GameServer.Data;
using Skyhop.GameServer.Game;
using Skyhop.GameServer.Wire;

namespace Skyhop.GameServer;

/// <summary>
/// The running game server. <c>await using var host = await GameServerHost.StartAsync(args)</c> starts it in the
/// calling process (args as on the command line, e.g. --urls http://127.0.0.1:0 --data-dir DIR);
/// <see cref="Address"/> is where it listens.
/// </summary>
public sealed class GameServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;

    /// <summary>
    /// Private because a host must wrap an application that is already listening; StartAsync is the
    /// way to get one.
    /// </summary>
    private GameServerHost(WebApplication app, Uri address)
    {
        _app = app;
        Address = address;
    }

    /// <summary>The base address the server listens on, ending in "/".</summary>
    public Uri Address { get; }

    public IServiceProvider Services => _app.Services;

    /// <summary>Builds, migrates and starts the server; returns once it listens.</summary>
    public static async Task<GameServerHost> StartAsync(string[] args, GameServerOptions? options = null, CancellationToken cancel = default)
    {
        WebApplication app = await BuildAsync(args, options ?? new GameServerOptions(), cancel);
        await app.StartAsync(cancel);
        // Read after the start because the real port is known only then: when port 0 is asked for,
        // the server feature reports the port the system picked.
        string bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            ?? ServerSettings.DefaultUrl;
        var address = new Uri(bound.EndsWith('/') ? bound : bound + "/");
        var links = app.Services.GetRequiredService<ReferralLinks>();
        // A public address from the settings wins; the bound one is only a fallback for when none
        // is set.
        if (links.BaseUrl.Length == 0)
        {
            links.BaseUrl = address.ToString();
        }
        // The provider is registered only in development mode, so null is normal here.
        if (app.Services.GetService<Identity.DevIdentityProvider>() is { } idp)
        {
            string publicBase = links.BaseUrl.EndsWith('/') ? links.BaseUrl : links.BaseUrl + "/";
            // IsAllowedRedirect cuts "idp" off the end of the issuer to find the server's own
            // pages, and VerifyAsync compares the issuer exactly, so this suffix and the slash
            // before it must stay as they are.
            idp.Issuer = publicBase + "idp";
        }
        return new GameServerHost(app, address);
    }

    /// <summary>Runs the server until it is stopped (Ctrl+C or SIGTERM).</summary>
    public static async Task RunAsync(string[] args)
    {
        await using GameServerHost host = await StartAsync(args);
        Console.WriteLine($"Skyhop game server on {host.Address} ({host.Services.GetRequiredService<Database>().Description})");
        // Returns once shutdown is signalled; leaving the method then disposes the host.
        await host._app.WaitForShutdownAsync();
    }

    internal static async Task<WebApplication> BuildAsync(string[] args, GameServerOptions options, CancellationToken cancel)
    {
        // The content root is the program's own folder, so content files are found whatever
        // directory the process was started from.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        ServerSettings.AddSources(builder.Configuration, args);
        ServerSettings settings = ServerSettings.From(builder.Configuration);
        // The default applies only when neither the configuration nor the environment names an
        // address; calling UseUrls regardless would override the configured one.
        if (string.IsNullOrEmpty(builder.Configuration["urls"]) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ASPNETCORE_URLS")))
        {
            builder.WebHost.UseUrls(ServerSettings.DefaultUrl);
        }
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = settings.MaxBodyBytes;
            k.AddServerHeader = false;
        });
        builder.Logging.SetMinimumLevel(LogLevel.Warning);

        Database database = Database.Open(settings);
        // Must finish before the services below are set up: opening the development identity
        // provider already loads or creates its signing key in the database.
        await Migrations.ApplyAsync(database, cancel);

        TimeProvider clock = options.Clock ?? TimeProvider.System;
        var services = builder.Services;
        services.AddSingleton(settings);
        services.AddSingleton(database);
        services.AddSingleton(clock);
        services.AddSingleton(new Envelope(settings.SharedKey));
        // A verifier passed in the options comes first, then real providers from the settings,
        // then the development provider if enabled; otherwise NoSocialIdentityVerifier is
        // registered.
        ISocialIdentityVerifier? verifier = options.SocialVerifier ?? SocialVerifierFor(settings, clock);
        if (verifier == null && settings.DevIdentityProvider)
        {
            // No real provider is set up: the development one stands in for all three and proves its own tokens.
            services.AddSingleton(await Identity.DevIdentityProvider.OpenAsync(database, settings.SharedKey, clock, cancel));
            // Resolves to the same object as the line above, so the issuer set in StartAsync is
            // the one that tokens are verified against.
            services.AddSingleton<ISocialIdentityVerifier>(sp => sp.GetRequiredService<Identity.DevIdentityProvider>());
            services.AddSingleton<Identity.SignupSignIn>();
        }
        else
        {
            services.AddSingleton(verifier ?? new NoSocialIdentityVerifier());
        }
        services.AddSingleton(new ReferralLinks { BaseUrl = settings.PublicBaseUrl });
        services.AddSingleton<AccountStore>();
        services.AddSingleton<AccessTokens>();
        services.AddSingleton<Leaderboard>();
        services.AddSingleton<ReportLedger>();
        services.AddSingleton<Invitations>();
        services.AddSingleton<AnalyticsEvents>();
        services.AddSingleton<GameApi>();
        services.AddSingleton<ScheduledWork>();
        // Hands the host the singleton registered above, so the background work and anyone
        // resolving ScheduledWork share one instance.
        services.AddHostedService(sp => sp.GetRequiredService<ScheduledWork>());
        RateLimits.Add(services, settings);
        services.AddRequestTimeouts(o => o.DefaultPolicy = new RequestTimeoutPolicy
        {
            Timeout = settings.RequestTimeout,
            TimeoutStatusCode = StatusCodes.Status503ServiceUnavailable,
        });

        WebApplication app = builder.Build();
        if (settings.KnownProxyList.Length > 0)
        {
            // Behind the front door the client's address comes from X-Forwarded-For, believed only from the proxies named.
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
            // The options start out trusting loopback; clearing both lists leaves just the proxies
            // named in the settings. The forward limit of 1 takes only the last address in the
            // header, the one added by the nearest proxy.
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (string proxy in settings.KnownProxyList)
            {
                // An entry that is not an IP address throws here and stops the server from
                // starting.
                forwarded.KnownProxies.Add(System.Net.IPAddress.Parse(proxy));
            }
            // Runs ahead of the rate limits, so they see the client's address rather than the
            // proxy's.
            app.UseForwardedHeaders(forwarded);
        }
        // Wraps everything added after it, so a database failure in the shared rate limits is
        // answered the same way as one in an endpoint. Once a response has started its status can
        // no longer change, and the exception passes on.
        app.Use(async (context, next) =>
        {
            try
            {
                await next(context);
            }
            catch (Exception e) when (e is DbException or TimeoutException && !context.Response.HasStarted)
            {
                // The database does not answer: the game reads this status as "server down".
                context.RequestServices.GetRequiredService<ILogger<GameServerHost>>()
                    .LogError("The database did not answer {Path}: {Kind}: {Message}", context.Request.Path, e.GetType().Name, e.Message);
                // Drops headers and status the failed handler may already have set, so they do not
                // mix with this answer.
                context.Response.Clear();
                context.Response.StatusCode = Answers.ServerDown;
                context.Response.ContentType = Reply.Json;
                await context.Response.WriteAsync(Answers.Refusal(Answers.ErrorRefused, "The server is down"));
            }
        });
        if (database.Kind == DatabaseKind.Postgres)
        {
            // Several instances may share this database: the limits are counted there.
            app.UseMiddleware<SharedRateLimits>();
        }
        else
        {
            app.UseRateLimiter();
        }
        // Applies the default policy registered above: a request that overruns its time is
        // cancelled and answered with 503 if no response has started.
        app.UseRequestTimeouts();
        Endpoints.Map(app);
        if (app.Services.GetService<Identity.DevIdentityProvider>() != null)
        {
            Identity.IdentityEndpoints.Map(app);
        }
        return app;
    }

    /// <summary>The verifier of the real providers set up in the settings; null when none is.</summary>
    private static ISocialIdentityVerifier? SocialVerifierFor(ServerSettings settings, TimeProvider clock)
    {
        // One entry per service name, in that order, with null for a service missing from the
        // settings; a single configured one is enough to use the real verifier.
        var providers = JwtSocialIdentityVerifier.ServiceNames.Select(name => settings.Social.GetValueOrDefault(name)).ToArray();
        return providers.Any(p => p is { IsConfigured: true }) ? new JwtSocialIdentityVerifier(providers, clock) : null;
    }

    public async ValueTask DisposeAsync()
    {
        // Fetched first, because the service provider can no longer resolve anything after the
        // application is disposed.
        Database database = _app.Services.GetRequiredService<Database>();
        try
        {
            // Gives running requests up to five seconds to finish; the cleanup below happens even
            // if stopping throws.
            await _app.StopAsync(TimeSpan.FromSeconds(5));
        }
        finally
        {
            await _app.DisposeAsync();
            // The container does not dispose an instance it was handed ready-made, so the database
            // is closed here, last, after the services that use it.
            await database.DisposeAsync();
        }
    }
}
