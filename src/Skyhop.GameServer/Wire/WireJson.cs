using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;

namespace Skyhop.GameServer.Wire;

/// <summary>JSON of the wire records: writing in declaration order, reading that turns any fault into false.</summary>
public static class WireJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        Converters = { new ByteArrayAsNumbers() },
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);

    public static byte[] WriteBytes<T>(T value) => JsonSerializer.SerializeToUtf8Bytes(value, Options);

    /// <summary>Reads a record from JSON text; false for anything that is not a JSON object of that shape.</summary>
    public static bool TryRead<T>(string text, [NotNullWhen(true)] out T? value)
        where T : class
    {
        value = null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return false;
            }
            value = doc.RootElement.Deserialize<T>(Options);
            return value != null;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>Reads a record from UTF-8 JSON bytes; false for bytes that are not UTF-8 or not such a record.</summary>
    public static bool TryRead<T>(byte[] utf8, [NotNullWhen(true)] out T? value)
        where T : class
    {
        value = null;
        return StrictUtf8.TryDecode(utf8, out string? text) && TryRead(text, out value);
    }
}
