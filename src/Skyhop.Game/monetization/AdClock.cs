using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The local clock of ad pacing in 100-nanosecond ticks: the device's clock at start plus the runtime's
/// wall-clock seconds since, so a fixed-step run paces its ads the same way every time.
/// </summary>
public static class AdClock
{
    static readonly long StartTicks = DateTime.Now.Ticks;

    /// <summary>Now, in ticks; tests may replace it.</summary>
    public static Func<long> Now = RuntimeNow;

    public static long RuntimeNow()
    {
        double seconds = Runtime.HasCurrent ? Runtime.Current.Clock.RealtimeSinceStartup : 0;
        return StartTicks + (long)(seconds * TimeSpan.TicksPerSecond);
    }
}
