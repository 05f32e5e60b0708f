/*
 * Turns sign-up forms into accounts through AccountStore, either by e-mail and password or by a
 * social id. On the social path, start sends the browser to the identity provider through
 * SignupSignIn, callback exchanges the answer for an ID token, and SocialForm carries that token
 * in a hidden field to the POST, where the verifier turns it into the social id. Nothing is kept
 * in this class between those requests. Refused input shows the form again with the problem and a
 * 400 or 409 status.
 */
using System.Text;
using System.Text.Encodings.Web;
using Skyhop.GameServer.Accounts;

namespace Skyhop.GameServer.Pages;

/// <summary>
/// The sign-up pages: e-mail sign-up (with the referral code of the link that brought the player), and one page
/// per social service that links a proven social account id to a new platform account.
/// </summary>
public static class SignupPages
{
    /// <summary>
    /// The index is the provider number handed to AccountStore, the verifier and SignupSignIn,
    /// which uses it on DevIdentityProvider.Clients and builds auth/{service}/callback from there.
    /// The order must match that list, or a callback address leads to another provider's route.
    /// </summary>
    public static readonly string[] Services = ["facebook", "google", "twitter"];
    private static readonly string[] ServiceNames = ["Facebook", "Google", "Twitter"];

    public static void Map(WebApplication app)
    {
        // The front page; the game also takes its clock from this answer's Date header.
        app.MapGet("/", () => Page("Skyhop", "<p>This is a Skyhop game server.</p><p><a href=\"signup\">Make an account</a></p>"));
        // The referral code of the link goes into a hidden field, so it survives to the POST and
        // through refused attempts.
        app.MapGet("/signup", (HttpContext context) => EmailForm(context.Request.Query["ref"].ToString(), "", "", "")).RequireRateLimiting(RateLimits.Address);
        app.MapPost("/signup", EmailSignupAsync).RequireRateLimiting(RateLimits.Address);
        for (int provider = 0; provider < Services.Length; provider++)
        {
            // Each handler needs its own copy: lambdas capture a for variable itself, so after the
            // loop all of them would see provider as 3, past the end of the arrays.
            int p = provider;
            // SignupSignIn is looked up as an optional service: without it the form has no sign-in
            // link, and start and callback answer 404.
            app.MapGet($"/auth/{Services[p]}", (ServerSettings settings, IServiceProvider sp) => SocialForm(p, settings, "", "", proofs: sp.GetService<Identity.SignupSignIn>() != null))
                .RequireRateLimiting(RateLimits.Address);
            // With the development identity provider the page proves the social account by a sign-in there.
            app.MapGet($"/auth/{Services[p]}/start", async (HttpContext context, IServiceProvider sp) =>
                sp.GetService<Identity.SignupSignIn>() is { } signIn ? Results.Redirect(await signIn.StartAsync(p, context.RequestAborted)) : Results.NotFound())
                .RequireRateLimiting(RateLimits.Address);
            app.MapGet($"/auth/{Services[p]}/callback", async (HttpContext context, ServerSettings settings, IServiceProvider sp) =>
            {
                if (sp.GetService<Identity.SignupSignIn>() is not { } signIn)
                {
                    return Results.NotFound();
                }
                // A missing state or code is read as an empty string, for which FinishAsync
                // returns null. A cancelled sign-in comes back that way, with an error and no
                // code.
                string? token = await signIn.FinishAsync(p, context.Request.Query["state"].ToString(), context.Request.Query["code"].ToString(), context.RequestAborted);
                return token == null
                    ? SocialForm(p, settings, "", $"The {ServiceNames[p]} sign-in did not finish.", 400, proofs: true)
                    : SocialForm(p, settings, "", "", idToken: token, proofs: true);
            }).RequireRateLimiting(RateLimits.Address);
            app.MapPost($"/auth/{Services[p]}", (HttpContext context, ServerSettings settings, AccountStore accounts, ISocialIdentityVerifier verifier) =>
                SocialSignupAsync(p, context, settings, accounts, verifier)).RequireRateLimiting(RateLimits.Address);
        }
    }

    private static async Task<IResult> EmailSignupAsync(HttpContext context, AccountStore accounts)
    {
        if (await ReadFormAsync(context) is not { } form)
        {
            return Page("Sign up", "<p>That form could not be read.</p>", 400);
        }
        // E-mail and name are trimmed before the checks and before storing; the password is passed
        // on exactly as typed.
        string email = form.GetValueOrDefault("email", "").Trim();
        string name = form.GetValueOrDefault("name", "").Trim();
        string password = form.GetValueOrDefault("password", "");
        string referral = form.GetValueOrDefault("ref", "");
        string? problem = CheckAccountFields(email, name, password);
        if (problem != null)
        {
            return EmailForm(referral, email, name, problem, 400);
        }
        // Null is taken to mean that the address is in use, which is answered with 409 instead of
        // the 400 for bad fields.
        Account? account = await accounts.CreateAsync(email, name, password, referral, context.RequestAborted);
        if (account == null)
        {
            return EmailForm(referral, email, name, "An account with this e-mail address exists already.", 409);
        }
        return Page("Welcome to Skyhop", $"<p>Your account is ready, {Html(name)}. Log in in the game with {Html(account.Email)} and your password.</p>");
    }

    private static async Task<IResult> SocialSignupAsync(int provider, HttpContext context, ServerSettings settings, AccountStore accounts, ISocialIdentityVerifier verifier)
    {
        if (await ReadFormAsync(context) is not { } form)
        {
            return Page("Sign up", "<p>That form could not be read.</p>", 400);
        }
        string name = form.GetValueOrDefault("name", "").Trim();
        string idToken = form.GetValueOrDefault("id_token", "").Trim();
        string typedId = form.GetValueOrDefault("social_id", "").Trim();
        // A token, when present, decides alone: if the verifier returns null, a typed id is not
        // tried instead. The typed id counts only when the setting allows it, and then with 1 to
        // 128 characters; otherwise the id stays null and the sign-up is refused.
        string? socialId = idToken.Length > 0
            ? await verifier.VerifyAsync(provider, idToken, context.RequestAborted)
            : settings.AllowUnverifiedSocialLogins && typedId.Length is > 0 and <= 128 ? typedId : null;
        if (socialId == null)
        {
            return SocialForm(provider, settings, name, $"The {ServiceNames[provider]} sign-in could not be verified.", 400);
        }
        if (name.Length is 0 or > 64)
        {
            return SocialForm(provider, settings, name, "Please give a name of 1 to 64 characters.", 400);
        }
        if (await accounts.CreateForSocialAsync(name, provider, socialId, context.RequestAborted) == null)
        {
            return SocialForm(provider, settings, name, $"This {ServiceNames[provider]} account has a Skyhop account already: log in in the game.", 409);
        }
        return Page("Welcome to Skyhop", $"<p>Your account is ready, {Html(name)}. Log in in the game with {ServiceNames[provider]}.</p>");
    }

    /// <summary>
    /// Returns the first problem found, in the order of the form, or null when the fields pass. The
    /// address test is a rough one: "a@b" passes, "a b@c" fails on the space.
    /// </summary>
    private static string? CheckAccountFields(string email, string name, string password)
    {
        if (email.Length is < 3 or > 254 || !email.Contains('@') || email.Any(char.IsWhiteSpace))
        {
            return "Please give a valid e-mail address.";
        }
        if (name.Length is 0 or > 64)
        {
            return "Please give a name of 1 to 64 characters.";
        }
        return password.Length is < 8 or > 1024 ? "The password needs at least 8 characters." : null;
    }

    /// <summary>
    /// The typed e-mail and name are filled in again after a refusal; the password is not, so it is
    /// never written into a page.
    /// </summary>
    private static IResult EmailForm(string referral, string email, string name, string problem, int status = 200) => Page("Sign up for Skyhop", $"""
        {Problem(problem)}
        <form method="post" action="signup">
          <input type="hidden" name="ref" value="{Html(referral)}">
          <p><label>E-mail <input type="email" name="email" value="{Html(email)}" required maxlength="254"></label></p>
          <p><label>Name <input type="text" name="name" value="{Html(name)}" required maxlength="64"></label></p>
          <p><label>Password <input type="password" name="password" required minlength="8"></label></p>
          <p><button type="submit">Sign up</button></p>
        </form>
        """, status);

    /// <summary>
    /// A non-empty idToken marks the page shown after a finished sign-in; without one, proofs says
    /// whether a sign-in link can be offered.
    /// </summary>
    private static IResult SocialForm(int provider, ServerSettings settings, string name, string problem, int status = 200, string idToken = "", bool proofs = false)
    {
        string service = ServiceNames[provider];
        string proof = idToken.Length > 0
            ? $"<p>Your {service} account is proven. Choose the name to play under.</p>"
            : proofs ? $"""<p><a href="{Services[provider]}/start">Sign in with {service}</a> first, to prove the account is yours.</p>""" : "";
        string idField = settings.AllowUnverifiedSocialLogins
            ? $"""<p><label>{service} account id (development server) <input type="text" name="social_id" maxlength="128"></label></p>"""
            : "";
        // The action is relative to the page's own address. A page with a token answers
        // /auth/google/callback, where ../google leads to /auth/google; on /auth/google itself,
        // plain google leads back to it.
        return Page($"Sign up with {service}", $"""
            {Problem(problem)}
            <p>Make a Skyhop account for your {service} login.</p>
            {proof}
            <form method="post" action="{(idToken.Length > 0 ? "../" : "")}{Services[provider]}">
              <p><label>Name <input type="text" name="name" value="{Html(name)}" required maxlength="64"></label></p>
              <input type="hidden" name="id_token" value="{Html(idToken)}">
              {idField}
              <p><button type="submit">Sign up</button></p>
            </form>
            """, status);
    }

    private static string Problem(string problem) => problem.Length == 0 ? "" : $"<p class=\"problem\">{Html(problem)}</p>";

    /// <summary>
    /// The body is inserted as markup, so callers encode player text with Html before passing it;
    /// only the title is encoded here.
    /// </summary>
    private static IResult Page(string title, string body, int status = 200)
    {
        var html = new StringBuilder();
        html.Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width\">");
        html.Append("<title>").Append(Html(title)).Append("</title><style>body{font-family:sans-serif;max-width:28em;margin:2em auto;padding:0 1em}");
        html.Append(".problem{color:#b00020}</style></head><body><h1>").Append(Html(title)).Append("</h1>").Append(body).Append("</body></html>");
        return Results.Content(html.ToString(), "text/html; charset=utf-8", Encoding.UTF8, status);
    }

    private static string Html(string text) => HtmlEncoder.Default.Encode(text);

    /// <summary>The posted form fields, or null when the body is not a readable form.</summary>
    private static async Task<Dictionary<string, string>?> ReadFormAsync(HttpContext context)
    {
        if (!context.Request.HasFormContentType)
        {
            return null;
        }
        // A form content type does not promise a readable body: a malformed or cut-off one throws
        // here, and null lets both callers answer 400.
        try
        {
            IFormCollection form = await context.Request.ReadFormAsync(context.RequestAborted);
            // Field names match by exact case, and repeated fields are joined with commas.
            return form.ToDictionary(f => f.Key, f => f.Value.ToString(), StringComparer.Ordinal);
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException or IOException)
        {
            return null;
        }
    }
}
