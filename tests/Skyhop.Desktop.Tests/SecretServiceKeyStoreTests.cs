/*
 * Checks where the store keeps its key, with a real keyring process on a private bus and with no
 * bus at all. The keyring test starts the daemon, waits until its service name is on the bus, and
 * only then lets stores read and write. Both tests keep their files under one temporary folder,
 * which is deleted afterwards.
 */
using System.Diagnostics;
using Skyhop.Game;

namespace Skyhop.Desktop.Tests;

public sealed class SecretServiceKeyStoreTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("skyhop-keyring-").FullName;

    public void Dispose()
    {
        // Kill does not wait for the keyring to end, so it may still be using files here; a failed
        // delete must not fail the test.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// No test creates the config folder, so the store has to make it before it can write the key.
    /// </summary>
    string KeyFile => Path.Combine(folder, "config", KeyFileStore.FileName);

    // An unlocked login keyring of its own on the private bus, with its files under the test's folder.
    Process StartKeyring(PrivateBus bus)
    {
        var home = Path.Combine(folder, "home");
        Directory.CreateDirectory(home);
        var start = new ProcessStartInfo(KeyringFactAttribute.KeyringPath!)
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var arg in new[] { "--foreground", "--unlock", "--components=secrets" }) start.ArgumentList.Add(arg);
        // The private bus and the redirected home keep the daemon away from the login keyring of
        // whoever runs the tests.
        start.Environment["DBUS_SESSION_BUS_ADDRESS"] = bus.Address;
        start.Environment["HOME"] = home;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        start.Environment["XDG_RUNTIME_DIR"] = home;
        var keyring = Process.Start(start)!;
        // The daemon takes the unlock password from standard input, and closing the stream ends
        // it.
        keyring.StandardInput.WriteLine("test password");
        keyring.StandardInput.Close();
        // Both pipes are drained, since a full one would block the daemon.
        _ = keyring.StandardOutput.ReadToEndAsync();
        _ = keyring.StandardError.ReadToEndAsync();
        return keyring;
    }

    [KeyringFact]
    public void The_key_lives_in_the_keyring_the_same_for_every_run_and_an_older_key_file_moves_into_it()
    {
        using var bus = new PrivateBus();
        using var keyring = StartKeyring(bus);
        try
        {
            WaitForService(bus.Address);
            // A key file from a run without a keyring: its key moves into the keyring, so old tokens keep opening.
            var old = new KeyFileStore(KeyFile).GetOrCreateKey()!;
            // Each check builds a new store, so an equal key cannot come from one instance's
            // memory.
            Assert.Equal(old, new SecretServiceKeyStore(bus.Address, new KeyFileStore(KeyFile)).GetOrCreateKey());

            // With the file gone, only the keyring can supply the old key, and the file must not
            // come back.
            File.Delete(KeyFile);
            var second = new SecretServiceKeyStore(bus.Address, new KeyFileStore(KeyFile)).GetOrCreateKey();
            Assert.Equal(old, second);
            Assert.False(File.Exists(KeyFile));
        }
        finally
        {
            if (!keyring.HasExited) keyring.Kill();
        }
    }

    static void WaitForService(string address)
    {
        using var connection = new Tmds.DBus.Protocol.DBusConnection(address);
        connection.ConnectAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
        var deadline = DateTime.UtcNow.AddSeconds(15);
        // A started process is not yet a ready service, so the name is polled every 50 ms for up
        // to 15 seconds.
        while (!connection.ListServicesAsync().Result.Contains("org.freedesktop.secrets"))
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The keyring did not come onto the bus.");
            Thread.Sleep(50);
        }
    }

    [Fact]
    public void Without_an_answering_keyring_the_key_file_serves()
    {
        // Nothing listens at this socket path, so the key has to come from the fallback file.
        var store = new SecretServiceKeyStore("unix:path=" + Path.Combine(folder, "no-bus"), new KeyFileStore(KeyFile));

        var key = store.GetOrCreateKey();

        Assert.Equal(32, key!.Length);
        Assert.Equal(key, File.ReadAllBytes(KeyFile));
    }
}
