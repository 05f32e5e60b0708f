using Skyhop.GameServer.Data;
using Skyhop.GameServer.Game;

namespace Skyhop.GameServer;

/// <summary>The server's routes.</summary>
public static class Endpoints
{
    public static void Map(WebApplication app)
    {
        app.MapGet("/healthz", async (Database database, CancellationToken cancel) =>
            await database.IsHealthyAsync(cancel) ? Results.Text("ok") : Results.Text("database unavailable", statusCode: 503));

        app.MapPost("/api/auth/skyhop", (HttpContext context, GameApi api) =>
            WithBody(context, body => api.LoginAsync(body, context.RequestAborted))).RequireRateLimiting(RateLimits.Address);

        app.MapPost("/api/game/skyhop", (HttpContext context, GameApi api) =>
            WithBody(context, body => api.GameAsync(context.Request.Headers.Authorization.ToString(), body, context.RequestAborted))).RequireRateLimiting(RateLimits.Account);

        app.MapPost("/api/game/skyhop-guest", (HttpContext context, GameApi api) =>
            WithBody(context, body => api.GuestAsync(body, context.RequestAborted))).RequireRateLimiting(RateLimits.Address);

        Pages.SignupPages.Map(app);
    }

    /// <summary>Reads the whole body within the size cap, then answers; a body over the cap gets 413.</summary>
    private static async Task<IResult> WithBody(HttpContext context, Func<byte[], Task<Reply>> answer)
    {
        long cap = context.RequestServices.GetRequiredService<ServerSettings>().MaxBodyBytes;
        if (context.Request.ContentLength > cap)
        {
            return TooLarge();
        }
        byte[] body;
        try
        {
            using var buffer = new MemoryStream();
            byte[] chunk = new byte[8192];
            int read;
            while ((read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted)) > 0)
            {
                if (buffer.Length + read > cap)
                {
                    return TooLarge();
                }
                buffer.Write(chunk, 0, read);
            }
            body = buffer.ToArray();
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return TooLarge();
        }
        Reply reply = await answer(body);
        return reply.ToResult();
    }

    private static IResult TooLarge() =>
        Reply.Plain(StatusCodes.Status413PayloadTooLarge, Answers.Refusal(Answers.ErrorRefused, "Request body too large")).ToResult();
}
