/*
 * Serves an authorization-code sign-in with PKCE, leaving codes, tokens and keys to
 * DevIdentityProvider. A GET of authorize passes through Check and shows a form whose hidden
 * fields repeat the request; the POST runs the same Check on those fields, so nothing is
 * remembered here between the two. A permitted sign-in sends a code back to the redirect address,
 * and the client trades it at the token endpoint for an access token and an ID token. The access
 * token then opens userinfo.
 */
using System.Text;
using System.Text.Encodings.Web;
using Microsoft.Extensions.Primitives;

namespace Skyhop.GameServer.Identity;

/// <summary>
/// The development identity provider's endpoints under /idp: discovery, keys, the sign-in page of each service
/// (authorize), the code exchange (token) and user info.
/// </summary>
public static class IdentityEndpoints
{
    /// <summary>
    /// Check needs openid among these, or a request built from this constant ends in invalid_scope.
    /// </summary>
    public const string Scopes = "openid profile email";

    public static void Map(WebApplication app)
    {
        // The lists here restate what Check and TokenAsync enforce: code as the response type,
        // S256 challenges, authorization_code as the grant. Change them together, or clients will
        // be told of a flow that is refused.
        app.MapGet("/idp/.well-known/openid-configuration", (DevIdentityProvider idp) => Results.Json(new Dictionary<string, object>
        {
            ["issuer"] = idp.Issuer,
            ["authorization_endpoint"] = idp.Issuer + "/authorize",
            ["token_endpoint"] = idp.Issuer + "/token",
            ["userinfo_endpoint"] = idp.Issuer + "/userinfo",
            ["jwks_uri"] = idp.Issuer + "/jwks",
            ["response_types_supported"] = new[] { "code" },
            ["grant_types_supported"] = new[] { "authorization_code" },
            ["subject_types_supported"] = new[] { "public" },
            ["id_token_signing_alg_values_supported"] = new[] { "RS256" },
            ["code_challenge_methods_supported"] = new[] { "S256" },
            ["scopes_supported"] = new[] { "openid", "profile", "email" },
            ["token_endpoint_auth_methods_supported"] = new[] { "none" },
            ["claims_supported"] = new[] { "sub", "name", "email", "nonce" },
        }));
        app.MapGet("/idp/jwks", (DevIdentityProvider idp) => Results.Json(idp.KeySet()));
        app.MapGet("/idp/authorize", (HttpContext context, DevIdentityProvider idp) => Authorize(context.Request.Query, idp, null, ""))
            .RequireRateLimiting(RateLimits.Address);
        app.MapPost("/idp/authorize", AuthorizePostedAsync).RequireRateLimiting(RateLimits.Address);
        app.MapPost("/idp/token", TokenAsync).RequireRateLimiting(RateLimits.Address);
        app.MapGet("/idp/userinfo", async (HttpContext context, DevIdentityProvider idp) =>
        {
            string header = context.Request.Headers.Authorization.ToString();
            // The scheme is matched with its exact case and one space: "Bearer abc" passes "abc"
            // on. A missing header reads as an empty string and gets the same 401 as a token for
            // which UserInfoAsync returns null.
            if (!header.StartsWith("Bearer ", StringComparison.Ordinal) || await idp.UserInfoAsync(header["Bearer ".Length..].Trim(), context.RequestAborted) is not { } who)
            {
                context.Response.Headers.WWWAuthenticate = "Bearer error=\"invalid_token\"";
                return Results.StatusCode(StatusCodes.Status401Unauthorized);
            }
            var info = new Dictionary<string, string> { ["sub"] = who.Subject, ["name"] = who.Name };
            if (who.Email.Length > 0)
            {
                info["email"] = who.Email;
            }
            return Results.Json(info);
        });
    }

    /// <summary>The checked request of a sign-in, or the page that says why it cannot go on.</summary>
    private sealed record SignInRequest(DevIdentityClient Client, string RedirectUri, string State, string Nonce, string CodeChallenge);

    /// <summary>
    /// Exactly one outcome is filled: null with the request set, or a result to return with the
    /// request null. The callers' request! relies on that.
    /// </summary>
    private static IResult? Check(IEnumerable<KeyValuePair<string, StringValues>> fields, DevIdentityProvider idp, out SignInRequest? request)
    {
        // A field given twice is joined with a comma, so client_id values a and b are looked up as
        // "a,b"; a missing field reads as empty.
        var f = fields.ToDictionary(p => p.Key, p => p.Value.ToString());
        string Get(string name) => f.GetValueOrDefault(name, "");
        request = null;
        // A bad client or redirect is shown here: redirecting to an address nobody registered would help an attacker.
        if (DevIdentityProvider.ClientById(Get("client_id")) is not { } client)
        {
            return Page("Sign-in error", "<p>This application is not known to the identity provider.</p>", 400);
        }
        string redirect = Get("redirect_uri");
        if (!idp.IsAllowedRedirect(redirect))
        {
            return Page("Sign-in error", "<p>This application's return address is not allowed.</p>", 400);
        }
        string state = Get("state");
        // The first failing test names the error. The lower bound of 43 is the length of an
        // unpadded base64url SHA-256 hash: 32 bytes make 44 Base64 characters, the last being '='.
        string error = Get("response_type") != "code" ? "unsupported_response_type"
            : !Get("scope").Split(' ').Contains("openid") ? "invalid_scope"
            : Get("code_challenge_method") != "S256" || Get("code_challenge").Length is < 43 or > 128 ? "invalid_request"
            : "";
        if (error.Length > 0)
        {
            // By now the redirect address has passed IsAllowedRedirect, so the error can go back
            // to the client, with the state that lets it match the answer to its request.
            return Results.Redirect(WithQuery(redirect, ("error", error), ("state", state)));
        }
        request = new SignInRequest(client, redirect, state, Get("nonce"), Get("code_challenge"));
        return null;
    }

    private static IResult Authorize(IEnumerable<KeyValuePair<string, StringValues>> fields, DevIdentityProvider idp, string? name, string problem)
    {
        if (Check(fields, idp, out SignInRequest? request) is { } refused)
        {
            return refused;
        }
        DevIdentityClient client = request!.Client;
        // Only the request's own fields are carried over. On a second showing they come from the
        // posted form, and copying name, email or decision too would post those twice, joined with
        // commas.
        string hidden = string.Concat(fields.Where(p => p.Key is "client_id" or "redirect_uri" or "response_type" or "scope" or "state" or "nonce" or "code_challenge" or "code_challenge_method")
            .Select(p => $"<input type=\"hidden\" name=\"{Html(p.Key)}\" value=\"{Html(p.Value.ToString())}\">"));
        string email = client.HasEmail
            ? """<p><label>E-mail <input type="email" name="email" maxlength="254" autocomplete="email"></label></p>"""
            : "";
        // The relative action resolves to /idp/authorize, where the POST is mapped. formnovalidate
        // lets Cancel be sent while the required name is still empty.
        return Page($"Sign in with {client.Title}", $"""
            <p class="note">Development sign-in: this page stands in for {client.Title} on this machine.</p>
            {(problem.Length > 0 ? $"<p class=\"problem\">{Html(problem)}</p>" : "")}
            <form method="post" action="authorize">
              {hidden}
              <p><label>Name <input type="text" name="name" value="{Html(name ?? "")}" required maxlength="64" autocomplete="name"></label></p>
              {email}
              <p><button type="submit" name="decision" value="allow">Sign in</button>
                 <button type="submit" name="decision" value="deny" formnovalidate>Cancel</button></p>
            </form>
            """, 200, client.Service);
    }

    private static async Task<IResult> AuthorizePostedAsync(HttpContext context, DevIdentityProvider idp)
    {
        if (!context.Request.HasFormContentType)
        {
            return Page("Sign-in error", "<p>That form could not be read.</p>", 400);
        }
        IFormCollection form = await context.Request.ReadFormAsync(context.RequestAborted);
        if (Check(form, idp, out SignInRequest? request) is { } refused)
        {
            return refused;
        }
        // Whatever is not "allow" counts as a cancel, a missing decision included. This stands
        // before the field checks, so a cancel with an empty name still returns to the client.
        if (form["decision"].ToString() != "allow")
        {
            return Results.Redirect(WithQuery(request!.RedirectUri, ("error", "access_denied"), ("state", request.State)));
        }
        string name = form["name"].ToString().Trim();
        string email = request!.Client.HasEmail ? form["email"].ToString().Trim() : "";
        // The lengths are checked again because the form's own limits bind only a browser. The
        // name is already trimmed, so one made of spaces has length 0; an e-mail may be empty.
        if (name.Length is 0 or > 64 || email.Length > 254 || (email.Length > 0 && !email.Contains('@')))
        {
            return Authorize(form, idp, name, "Please give a name of 1 to 64 characters and, if you like, a valid e-mail address.");
        }
        // The e-mail, when given, feeds the subject instead of the name, so two sign-ins with the
        // same e-mail and different names hand SubjectFor the same input.
        var who = new DevIdentityProvider.Identity(DevIdentityProvider.SubjectFor(request.Client, email.Length > 0 ? email : name), name, email, request.Client.ClientId);
        string code = await idp.IssueCodeAsync(who, request.RedirectUri, request.CodeChallenge, request.Nonce, context.RequestAborted);
        return Results.Redirect(WithQuery(request.RedirectUri, ("code", code), ("state", request.State)));
    }

    private static async Task<IResult> TokenAsync(HttpContext context, DevIdentityProvider idp)
    {
        // Set before the first return, so error answers carry it as well as tokens.
        context.Response.Headers.CacheControl = "no-store";
        if (!context.Request.HasFormContentType)
        {
            return TokenError("invalid_request");
        }
        IFormCollection form = await context.Request.ReadFormAsync(context.RequestAborted);
        if (form["grant_type"].ToString() != "authorization_code")
        {
            return TokenError("unsupported_grant_type");
        }
        // Missing fields arrive as empty strings, and a null result becomes invalid_grant without
        // saying which value failed.
        if (await idp.ExchangeAsync(form["code"].ToString(), form["client_id"].ToString(), form["redirect_uri"].ToString(), form["code_verifier"].ToString(), context.RequestAborted) is not { } tokens)
        {
            return TokenError("invalid_grant");
        }
        return Results.Json(new Dictionary<string, object>
        {
            ["access_token"] = tokens.AccessToken,
            ["token_type"] = "Bearer",
            ["expires_in"] = (int)DevIdentityProvider.TokenLifetime.TotalSeconds,
            ["id_token"] = tokens.IdToken,
            ["scope"] = Scopes,
        });
    }

    private static IResult TokenError(string error) => Results.Json(new Dictionary<string, string> { ["error"] = error }, statusCode: 400);

    /// <summary>
    /// Appends escaped name=value pairs, going on from a query the address already has: state "a b"
    /// turns /cb into /cb?state=a%20b and /cb?x=1 into /cb?x=1&amp;state=a%20b. An empty value
    /// still gives "state=".
    /// </summary>
    public static string WithQuery(string uri, params (string Name, string Value)[] fields)
    {
        var text = new StringBuilder(uri);
        char separator = uri.Contains('?') ? '&' : '?';
        foreach (var (name, value) in fields)
        {
            text.Append(separator).Append(Uri.EscapeDataString(name)).Append('=').Append(Uri.EscapeDataString(value));
            separator = '&';
        }
        return text.ToString();
    }

    /// <summary>
    /// The title is encoded here but the body goes in as markup, so callers must pass text through
    /// Html first. A service without its own colour, the empty default included, gets the fallback
    /// accent.
    /// </summary>
    private static IResult Page(string title, string body, int status = 200, string service = "")
    {
        string accent = service switch { "facebook" => "#1877f2", "google" => "#34a853", "twitter" => "#1d9bf0", _ => "#6a4cff" };
        var html = new StringBuilder();
        html.Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width\">");
        html.Append("<title>").Append(Html(title)).Append("</title><style>");
        html.Append("body{font-family:sans-serif;max-width:26em;margin:3em auto;padding:0 1em;color:#222}");
        html.Append("h1{color:").Append(accent).Append(";font-size:1.6em}.note{color:#666;font-size:.9em}.problem{color:#b00020}");
        html.Append("input{font-size:1em;padding:.3em;width:100%;box-sizing:border-box}button{font-size:1em;padding:.5em 1.2em;margin-right:.5em}");
        html.Append("button[value=allow]{background:").Append(accent).Append(";color:#fff;border:0;border-radius:4px}");
        html.Append("</style></head><body><h1>").Append(Html(title)).Append("</h1>").Append(body).Append("</body></html>");
        return Results.Content(html.ToString(), "text/html; charset=utf-8", Encoding.UTF8, status);
    }

    private static string Html(string text) => HtmlEncoder.Default.Encode(text);
}
