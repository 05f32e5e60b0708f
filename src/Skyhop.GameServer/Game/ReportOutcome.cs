namespace Skyhop.GameServer.Game;

/// <summary>The answer to a report: status code and plain body; a re-sent report gets the same one back.</summary>
public sealed record ReportOutcome(int Status, string Body, int ErrorType = 0)
{
    public bool Applied => Status == 201;
}
