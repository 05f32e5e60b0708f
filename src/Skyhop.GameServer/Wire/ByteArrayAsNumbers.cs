/*
 * Replaces the serializer's default Base64 form of byte arrays wherever WireJson.Options is used,
 * so the bytes 1 and 255 travel as [1,255]; faults in Read surface as JsonException, which
 * WireJson.TryRead turns into false.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Skyhop.GameServer.Wire;

/// <summary>Writes and reads byte arrays as JSON arrays of numbers 0..255, the way the game's serializer does.</summary>
public sealed class ByteArrayAsNumbers : JsonConverter<byte[]>
{
    public override byte[] Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return [];
        }
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException("expected an array of bytes");
        }
        var bytes = new List<byte>();
        // The loop starts on the opening bracket and must return while still on the closing one,
        // as the serializer expects of a converter; an empty array gives no bytes.
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndArray)
            {
                return [.. bytes];
            }
            // The token type is tested first because TryGetByte throws on a non-number; for 256,
            // -1 or 1.5 it returns false.
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetByte(out byte b))
            {
                throw new JsonException("expected a number from 0 to 255");
            }
            bytes.Add(b);
        }
        throw new JsonException("unterminated array");
    }

    public override void Write(Utf8JsonWriter writer, byte[] value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (byte b in value)
        {
            writer.WriteNumberValue(b);
        }
        writer.WriteEndArray();
    }
}
