using Skyhop.GameServer.Wire;

namespace Skyhop.GameServer.Game;

/// <summary>The status codes, error kinds and plain answer texts the game understands.</summary>
public static class Answers
{
    public const int Success = 200;
    public const int Created = 201;
    public const int Refused = 202;
    public const int ServerDown = 521;

    public const int ErrorAccountDoesNotExist = 0;
    public const int ErrorRefused = 1;
    public const int ErrorGameSession = 4;
    public const int ErrorOpenStore = 5;

    public static string Status(string status, string message, int errorType = 0) =>
        WireJson.Write(new RespondStatus { status = status, message = message, data = new RespondData { error_type = errorType } });

    public static string Refusal(int errorType, string message) => Status("error", message, errorType);

    public static string Done(string message) => Status("success", message);
}
