using System.Security.Cryptography;
using Skyhop.Game;
using Tmds.DBus.Protocol;

namespace Skyhop.Desktop;

/// <summary>
/// The sign-in token's key in the desktop's keyring: the freedesktop Secret Service on the session bus, one item
/// with the attributes application=skyhop, purpose=token-key. Where no service answers (or the keyring is locked),
/// the key file in the config folder is used; a key file found while the service answers is moved into the keyring,
/// so a token sealed before keeps opening.
/// </summary>
public sealed class SecretServiceKeyStore(string? address, ITokenKeyStore fallback) : ITokenKeyStore
{
    const string Service = "org.freedesktop.secrets";
    const string ServicePath = "/org/freedesktop/secrets";
    const string DefaultCollection = "/org/freedesktop/secrets/aliases/default";
    const int KeyLength = 32;
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(3);
    static readonly Dictionary<string, string> Attributes = new() { ["application"] = "skyhop", ["purpose"] = "token-key" };

    byte[]? cached;

    /// <summary>The store for this desktop session: the keyring when the session bus is known, else the key file alone.</summary>
    public static ITokenKeyStore ForSession(string configFolder)
    {
        var file = new KeyFileStore(Path.Combine(configFolder, KeyFileStore.FileName));
        var address = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        return string.IsNullOrWhiteSpace(address) ? file : new SecretServiceKeyStore(address, file);
    }

    public byte[]? GetOrCreateKey()
    {
        if (cached is not null) return cached;
        byte[]? key = null;
        try
        {
            key = Task.Run(KeyringKeyAsync).WaitAsync(Timeout * 3).GetAwaiter().GetResult();
        }
        // Whatever the bus or the service does wrong, the key file serves.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            HostLog.Warning($"the keyring does not answer ({e.GetType().Name}: {e.Message}); the sign-in key stays in the key file.");
        }
        return cached = key ?? fallback.GetOrCreateKey();
    }

    async Task<byte[]?> KeyringKeyAsync()
    {
        if (string.IsNullOrWhiteSpace(address)) return null;
        using var connection = new DBusConnection(address);
        await connection.ConnectAsync().AsTask().WaitAsync(Timeout).ConfigureAwait(false);
        var session = await Call(connection, OpenSession, static (m, _) =>
        {
            var reader = m.GetBodyReader();
            reader.ReadVariantValue();
            return reader.ReadObjectPath().ToString();
        }).ConfigureAwait(false);

        var (unlocked, locked) = await Call(connection, SearchItems, static (m, _) =>
        {
            var reader = m.GetBodyReader();
            return (reader.ReadArrayOfObjectPath(), reader.ReadArrayOfObjectPath());
        }).ConfigureAwait(false);
        foreach (var item in unlocked)
        {
            var secret = await Call(connection, w => GetSecret(w, item.ToString(), session), static (m, _) =>
            {
                var reader = m.GetBodyReader();
                reader.AlignStruct();
                reader.ReadObjectPath();
                reader.ReadArrayOfByte();
                return reader.ReadArrayOfByte();
            }).ConfigureAwait(false);
            if (secret.Length == KeyLength) return secret;
        }
        // A locked keyring would ask the player for its password: the key file serves instead.
        if (locked.Length > 0) return null;

        var key = File.Exists(KeyFilePath) ? fallback.GetOrCreateKey() : null;
        if (key is not { Length: KeyLength }) key = RandomNumberGenerator.GetBytes(KeyLength);
        var prompt = await Call(connection, w => CreateItem(w, session, key), static (m, _) =>
        {
            var reader = m.GetBodyReader();
            reader.ReadObjectPath();
            return reader.ReadObjectPath().ToString();
        }).ConfigureAwait(false);
        // A prompt means the keyring needs the player first; the key file serves this time.
        return prompt == "/" ? key : null;
    }

    string KeyFilePath => fallback is KeyFileStore file ? file.FilePath : "";

    static Task<T> Call<T>(DBusConnection connection, Action<MessageWriterBox> write, MessageValueReader<T> read)
    {
        var box = new MessageWriterBox(connection);
        write(box);
        return connection.CallMethodAsync(box.Message!, read, null).WaitAsync(Timeout);
    }

    /// <summary>Builds one method call (the writer is a ref struct, so each call writes inside its own method).</summary>
    sealed class MessageWriterBox(DBusConnection connection)
    {
        public DBusConnection Connection { get; } = connection;
        public MessageBuffer? Message { get; set; }
    }

    static void OpenSession(MessageWriterBox box)
    {
        using var writer = box.Connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ServicePath, @interface: "org.freedesktop.Secret.Service", member: "OpenSession", signature: "sv");
        writer.WriteString("plain");
        writer.WriteVariantString("");
        box.Message = writer.CreateMessage();
    }

    static void SearchItems(MessageWriterBox box)
    {
        var writer = box.Connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ServicePath, @interface: "org.freedesktop.Secret.Service", member: "SearchItems", signature: "a{ss}");
        WriteAttributes(ref writer);
        box.Message = writer.CreateMessage();
        writer.Dispose();
    }

    static void GetSecret(MessageWriterBox box, string item, string session)
    {
        using var writer = box.Connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: item, @interface: "org.freedesktop.Secret.Item", member: "GetSecret", signature: "o");
        writer.WriteObjectPath(session);
        box.Message = writer.CreateMessage();
    }

    static void CreateItem(MessageWriterBox box, string session, byte[] key)
    {
        var writer = box.Connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: DefaultCollection, @interface: "org.freedesktop.Secret.Collection", member: "CreateItem",
            signature: "a{sv}(oayays)b");
        var properties = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("org.freedesktop.Secret.Item.Label");
        writer.WriteVariantString("Skyhop sign-in key");
        writer.WriteDictionaryEntryStart();
        writer.WriteString("org.freedesktop.Secret.Item.Attributes");
        writer.WriteSignature("a{ss}");
        WriteAttributes(ref writer);
        writer.WriteDictionaryEnd(properties);
        writer.WriteStructureStart();
        writer.WriteObjectPath(session);
        writer.WriteArray(Array.Empty<byte>());
        writer.WriteArray(key);
        writer.WriteString("application/octet-stream");
        writer.WriteBool(true);
        box.Message = writer.CreateMessage();
        writer.Dispose();
    }

    static void WriteAttributes(ref MessageWriter writer)
    {
        var map = writer.WriteDictionaryStart();
        foreach (var (name, value) in Attributes)
        {
            writer.WriteDictionaryEntryStart();
            writer.WriteString(name);
            writer.WriteString(value);
        }
        writer.WriteDictionaryEnd(map);
    }
}
