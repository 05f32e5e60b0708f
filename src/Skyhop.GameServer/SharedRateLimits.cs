using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.RateLimiting;
using Skyhop.GameServer.Data;

namespace Skyhop.GameServer;

/// <summary>
/// The request limits of <see cref="RateLimits"/> counted in PostgreSQL, so that they hold across every instance
/// on one database: a fixed one-minute window per key, counted and read in one statement. A request over the
/// limit gets 429 with Retry-After up to the window's end.
/// </summary>
public sealed class SharedRateLimits(RequestDelegate next, Database database, ServerSettings settings, TimeProvider clock)
{
    private const long WindowMs = 60_000;

    public async Task InvokeAsync(HttpContext context)
    {
        string? policy = context.GetEndpoint()?.Metadata.GetMetadata<EnableRateLimitingAttribute>()?.PolicyName;
        (string Key, int Limit)? counted = policy switch
        {
            // Per access token (one per signed-in account and device); only its hash is stored.
            RateLimits.Account => ("account:" + Hash(context.Request.Headers.Authorization.ToString()), settings.AccountRequestsPerMinute),
            RateLimits.Address => ("address:" + (context.Connection.RemoteIpAddress?.ToString() ?? ""), settings.AddressRequestsPerMinute),
            _ => null,
        };
        if (counted is not { Limit: > 0 } limit)
        {
            await next(context);
            return;
        }
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        long window = now - Modulo(now, WindowMs);
        long hits = await HitAsync(limit.Key, window, context.RequestAborted);
        if (hits > limit.Limit)
        {
            long wait = Math.Max(1, (window + WindowMs - now + 999) / 1000);
            context.Response.StatusCode = StatusCodes.Status429TooManyRequests;
            context.Response.Headers.RetryAfter = wait.ToString(CultureInfo.InvariantCulture);
            return;
        }
        await next(context);
    }

    /// <summary>Counts one request in the key's window and answers the window's count so far.</summary>
    private async Task<long> HitAsync(string key, long window, CancellationToken cancel)
    {
        await using var connection = await database.ConnectAsync(cancel);
        return await connection.Cmd(null,
            "INSERT INTO rate_windows (key, window_start, hits) VALUES (@k, @w, 1) " +
            "ON CONFLICT (key, window_start) DO UPDATE SET hits = rate_windows.hits + 1 RETURNING hits",
            ("k", key), ("w", window)).ScalarLongAsync(cancel) ?? 0;
    }

    private static long Modulo(long value, long divisor) => ((value % divisor) + divisor) % divisor;

    private static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..32];
}
