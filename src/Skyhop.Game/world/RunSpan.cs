namespace Skyhop.Game;

/// <summary>
/// How long a motion has run on one of <see cref="RunClock"/>'s counts: it runs while its component is live
/// (a sleeping piece's included) and stands still while it is not.
/// </summary>
internal struct RunSpan
{
    double origin;
    double held;
    bool running;

    public readonly bool Running => running;

    /// <summary>Runs on from where it stood, counting from <paramref name="now"/>.</summary>
    public void Run(double now)
    {
        if (running) return;
        origin = now - held;
        running = true;
    }

    /// <summary>Stands still at what it had run by <paramref name="now"/>.</summary>
    public void Hold(double now)
    {
        if (!running) return;
        held = now - origin;
        running = false;
    }

    /// <summary>What it has run by <paramref name="now"/>.</summary>
    public readonly double Elapsed(double now) => running ? now - origin : held;

    /// <summary>Makes what it has run at <paramref name="now"/> equal <paramref name="elapsed"/>, running or standing as it was.</summary>
    public void Set(double now, double elapsed)
    {
        held = elapsed;
        origin = now - elapsed;
    }
}
