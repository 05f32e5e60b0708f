using System.Runtime.InteropServices;

namespace Skyhop.Desktop;

/// <summary>
/// Turns the first SIGTERM, SIGINT or SIGHUP into an orderly end of the run, so the game still
/// pauses and saves as on the close button; a second signal ends the process at once.
/// </summary>
public sealed class StopSignals : IDisposable
{
    static readonly PosixSignal[] Watched = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    readonly List<PosixSignalRegistration> registrations = new();
    volatile bool requested;

    public StopSignals()
    {
        foreach (var signal in Watched)
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { } // a system without that signal ends as it always did
        }
    }

    /// <summary>True once a stop signal has arrived; the frame loop ends at its next turn.</summary>
    public bool Requested => requested;

    void OnSignal(PosixSignalContext context)
    {
        if (requested) return; // the second one: the default action ends the process
        requested = true;
        context.Cancel = true;
        HostLog.Info($"{context.Signal} received: ending the run after this frame.");
    }

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
        registrations.Clear();
    }
}
