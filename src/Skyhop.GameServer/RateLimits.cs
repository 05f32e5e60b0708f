/*
 * Registers two named fixed-window policies that endpoints pick with RequireRateLimiting: Account
 * counts by the Authorization header, Address by the remote IP address. Window builds the limiter
 * for both, and OnRejected adds the waiting time to a refusal.
 */
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace Skyhop.GameServer;

/// <summary>Per-account and per-address request limits; a refused request gets 429 with Retry-After.</summary>
public static class RateLimits
{
    public const string Account = "account";
    public const string Address = "address";

    public static void Add(IServiceCollection services, ServerSettings settings)
    {
        services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = (context, _) =>
            {
                TimeSpan wait = context.Lease.TryGetMetadata(MetadataName.RetryAfter, out TimeSpan retryAfter) ? retryAfter : TimeSpan.FromMinutes(1);
                // Rounded up and at least 1, so a client does not come back too early: 12.3
                // seconds become 13, and 0.2 become 1.
                context.HttpContext.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                return ValueTask.CompletedTask;
            };
            // The game endpoint counts per access token (one per signed-in account and device).
            o.AddPolicy(Account, context => Window(context.Request.Headers.Authorization.ToString(), settings.AccountRequestsPerMinute));
            // Requests with no remote address share the empty key and so one window.
            o.AddPolicy(Address, context => Window(context.Connection.RemoteIpAddress?.ToString() ?? "", settings.AddressRequestsPerMinute));
        });
    }

    /// <summary>
    /// A limit of zero or less turns the counting off. With no queue, requests past the limit are
    /// refused at once until the minute's window ends.
    /// </summary>
    private static RateLimitPartition<string> Window(string key, int perMinute) =>
        perMinute <= 0
            ? RateLimitPartition.GetNoLimiter(key)
            : RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = perMinute,
                Window = TimeSpan.FromMinutes(1),
                QueueLimit = 0,
            });
}
