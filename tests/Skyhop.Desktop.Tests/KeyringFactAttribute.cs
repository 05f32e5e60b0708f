namespace Skyhop.Desktop.Tests;

/// <summary>A test against a real Secret Service on a private bus: skipped, with the reason, where gnome-keyring or dbus-daemon is missing.</summary>
public sealed class KeyringFactAttribute : FactAttribute
{
    public static string? KeyringPath =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "gnome-keyring-daemon")).FirstOrDefault(File.Exists);

    public KeyringFactAttribute()
    {
        if (PrivateBus.DaemonPath is null) Skip = DbusFactAttribute.NoDaemon;
        else if (KeyringPath is null) Skip = "gnome-keyring-daemon is not installed (Debian package gnome-keyring): no Secret Service to keep the key in.";
    }
}
