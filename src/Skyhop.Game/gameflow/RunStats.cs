namespace Skyhop.Game;

/// <summary>Counts of this app process for the run report: runs started and deaths.</summary>
public static class RunStats
{
    public static int RunsStarted;
    public static int Deaths;

    public static void Reset()
    {
        RunsStarted = 0;
        Deaths = 0;
    }
}
