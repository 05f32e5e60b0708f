/*
 * Gives tests a real message bus and a notification service to talk to. PrivateBus writes a
 * configuration, starts dbus-daemon with it and takes Address from the daemon's first line of
 * output. NotificationServiceStub connects to that address under the name and object path
 * DbusNotifier uses, records the Notify calls and completes FirstCall, which a test can await.
 * Create the bus first and dispose it last, because the stub's connection runs through it.
 */
using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Skyhop.Desktop.Tests;

/// <summary>A session bus of the test's own: a dbus-daemon on a socket in a temporary folder, ended when disposed.</summary>
public sealed class PrivateBus : IDisposable
{
    readonly Process daemon;
    readonly string folder;

    /// <summary>The dbus-daemon program on the PATH, or null.</summary>
    public static string? DaemonPath =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "dbus-daemon")).FirstOrDefault(File.Exists);

    public PrivateBus()
    {
        folder = Directory.CreateTempSubdirectory("skyhop-bus-").FullName;
        var config = Path.Combine(folder, "bus.conf");
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN" "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:path={folder}/bus</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        // DaemonPath must not be null here, so a test that creates a bus has to be skipped where
        // the program is missing.
        var start = new ProcessStartInfo(DaemonPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Without forking, the started process is the daemon itself, so Dispose can kill it. The 1
        // sends the address to standard output, which is read below.
        foreach (var arg in new[] { "--config-file=" + config, "--nofork", "--print-address=1" }) start.ArgumentList.Add(arg);
        daemon = Process.Start(start) ?? throw new InvalidOperationException("dbus-daemon did not start.");
        // Blocks until the daemon has printed its address, and throws a TimeoutException after ten
        // seconds. A daemon that quits early ends the output, which gives null and the exception
        // below.
        var line = daemon.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
        Address = string.IsNullOrWhiteSpace(line) ? throw new InvalidOperationException("dbus-daemon printed no address.") : line.Trim();
    }

    public string Address { get; }

    public void Dispose()
    {
        try
        {
            if (!daemon.HasExited) daemon.Kill();
            // Waits up to five seconds for the process to end before its folder is deleted.
            daemon.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        daemon.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>A notification service of the test's own on a bus: keeps every Notify call and answers with an id.</summary>
public sealed class NotificationServiceStub : IPathMethodHandler, IDisposable
{
    readonly DBusConnection connection;

    public readonly List<(string App, string Title, string Text)> Calls = new();
    /// <summary>
    /// The option keeps the waiting test from resuming inside TrySetResult, on the thread that is
    /// handling the bus message.
    /// </summary>
    readonly TaskCompletionSource firstCall = new(TaskCreationOptions.RunContinuationsAsynchronously);

    NotificationServiceStub(DBusConnection connection) => this.connection = connection;

    public static async Task<NotificationServiceStub> StartAsync(string address)
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var stub = new NotificationServiceStub(connection);
        // The handler goes in before the name is requested, so a call sent as soon as the name is
        // owned already finds it.
        connection.AddMethodHandler(stub);
        await connection.RequestNameAsync(DbusNotifier.ServiceName, RequestNameOptions.Default);
        return stub;
    }

    public Task FirstCall => firstCall.Task;

    public string Path => DbusNotifier.ObjectPath;
    public bool HandlesChildPaths => false;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.InterfaceAsString != DbusNotifier.ServiceName || request.MemberAsString != "Notify")
        {
            context.ReplyUnknownMethodError();
            return default;
        }
        var reader = request.GetBodyReader();
        string app = reader.ReadString();
        // Arguments can only be read in the order they were sent, so the replaced id and the icon
        // are read and thrown away to get to the title.
        reader.ReadUInt32();
        reader.ReadString();
        string title = reader.ReadString();
        string text = reader.ReadString();
        lock (Calls) Calls.Add((app, title, text));
        using (var writer = context.CreateReplyWriter("u"))
        {
            writer.WriteUInt32((uint)Calls.Count);
            context.Reply(writer.CreateMessage());
        }
        // Comes after the call is stored and answered, so whoever awaits FirstCall finds it in
        // Calls. Later calls get here too, hence Try.
        firstCall.TrySetResult();
        return default;
    }

    public void Dispose() => connection.Dispose();
}
