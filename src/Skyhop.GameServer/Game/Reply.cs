namespace Skyhop.GameServer.Game;

/// <summary>One answer: status code, body text and its content type.</summary>
public sealed record Reply(int Status, string Body, string ContentType)
{
    public const string Json = "application/json; charset=utf-8";
    public const string Text = "text/plain; charset=utf-8";

    public static Reply Plain(int status, string json) => new(status, json, Json);

    public static Reply Refused(int errorType, string message) => Plain(Answers.Refused, Answers.Refusal(errorType, message));

    /// <summary>The one answer to every body that cannot be read or opened.</summary>
    public static readonly Reply BadRequest = Plain(400, Answers.Refusal(Answers.ErrorRefused, "Bad request"));

    public IResult ToResult() => Results.Text(Body, ContentType, System.Text.Encoding.UTF8, Status);
}
