namespace Skyhop.Desktop.Tests;

/// <summary>A test that runs a private D-Bus session bus: skipped, with the reason, where dbus-daemon is not installed.</summary>
public sealed class DbusFactAttribute : FactAttribute
{
    public const string NoDaemon = "dbus-daemon is not installed (Debian package dbus; .ci/run installs it): the private session bus cannot be started.";

    public DbusFactAttribute()
    {
        if (PrivateBus.DaemonPath is null) Skip = NoDaemon;
    }
}
