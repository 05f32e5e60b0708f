using Skyhop.Game;
using Tmds.DBus.Protocol;

namespace Skyhop.Desktop;

/// <summary>
/// Shows a notice through the desktop's notification service: the freedesktop Notifications interface
/// on the session bus. Answers false (and the game shows its toast) when no bus or no service answers.
/// </summary>
public sealed class DbusNotifier : IDesktopNotifier, IDisposable
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(3);

    readonly string? address;
    readonly string appName;
    Task<DBusConnection>? connecting;

    /// <summary>A notifier on the bus at <paramref name="address"/>; the session bus of the environment when none is given.</summary>
    public DbusNotifier(string? address = null, string appName = "Skyhop")
    {
        this.address = address ?? Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        this.appName = appName;
    }

    public async Task<bool> ShowAsync(string title, string text)
    {
        if (string.IsNullOrWhiteSpace(address)) return false;
        try
        {
            var connection = await (connecting ??= ConnectAsync(address)).WaitAsync(Timeout).ConfigureAwait(false);
            await connection.CallMethodAsync(NotifyMessage(connection, title, text), static (message, _) => message.GetBodyReader().ReadUInt32(), null)
                .WaitAsync(Timeout).ConfigureAwait(false);
            return true;
        }
        // Whatever the bus or the service does wrong, the notice falls back to the game's toast.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            HostLog.Warning($"no desktop notification ({e.GetType().Name}: {e.Message}); the game shows it instead.");
            Reset();
            return false;
        }
    }

    static async Task<DBusConnection> ConnectAsync(string address)
    {
        var connection = new DBusConnection(address);
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    // Notify(app_name, replaces_id, app_icon, summary, body, actions, hints, expire_timeout) → id
    MessageBuffer NotifyMessage(DBusConnection connection, string title, string text)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: ServiceName, member: "Notify", signature: "susssasa{sv}i");
        writer.WriteString(appName);
        writer.WriteUInt32(0);
        writer.WriteString("");
        writer.WriteString(title);
        writer.WriteString(text);
        writer.WriteArray(Array.Empty<string>());
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    void Reset()
    {
        var old = connecting;
        connecting = null;
        if (old is { IsCompletedSuccessfully: true }) old.Result.Dispose();
    }

    public void Dispose() => Reset();
}
