using System.Buffers;
using System.Text.Json;

namespace Skyhop.Engine;

/// <summary>A byte array as an array of numbers 0..255; a missing array is written as [].</summary>
internal sealed class ByteArrayCodec : JsonCodec<byte[]>
{
    // The array is composed as raw text: a number token per byte through the writer costs several times more.
    public override void Write(Utf8JsonWriter writer, byte[]? value)
    {
        if (value is null || value.Length == 0)
        {
            writer.WriteRawValue("[]"u8, skipInputValidation: true);
            return;
        }
        var pool = ArrayPool<byte>.Shared;
        var text = pool.Rent(value.Length * 4 + 1);
        int n = 0;
        text[n++] = (byte)'[';
        foreach (var b in value)
        {
            if (b >= 100) text[n++] = (byte)('0' + b / 100);
            if (b >= 10) text[n++] = (byte)('0' + b / 10 % 10);
            text[n++] = (byte)('0' + b % 10);
            text[n++] = (byte)',';
        }
        text[n - 1] = (byte)']';
        writer.WriteRawValue(text.AsSpan(0, n), skipInputValidation: true);
        pool.Return(text);
    }

    public override byte[] Read(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw Mismatch(ref reader, "an array of bytes");
        var pool = ArrayPool<byte>.Shared;
        var buffer = pool.Rent(256);
        int count = 0;
        try
        {
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetByte(out byte b))
                    throw Mismatch(ref reader, "a number from 0 to 255");
                if (count == buffer.Length)
                {
                    var larger = pool.Rent(buffer.Length * 2);
                    buffer.AsSpan(0, count).CopyTo(larger);
                    pool.Return(buffer);
                    buffer = larger;
                }
                buffer[count++] = b;
            }
            return buffer.AsSpan(0, count).ToArray();
        }
        finally { pool.Return(buffer); }
    }

    public override byte[] Empty() => [];
}

/// <summary>An array of any supported element type; a missing array is written as [].</summary>
internal sealed class ArrayCodec<T>(JsonCodec<T> element) : JsonCodec<T[]>
{
    public override void Write(Utf8JsonWriter writer, T[]? value)
    {
        writer.WriteStartArray();
        if (value is not null)
            for (int i = 0; i < value.Length; i++) element.Write(writer, value[i]);
        writer.WriteEndArray();
    }

    public override T[] Read(ref Utf8JsonReader reader) => SequenceReader.ReadList(ref reader, element).ToArray();

    public override T[] Empty() => [];
}

/// <summary>A list of any supported element type; a missing list is written as [].</summary>
internal sealed class ListCodec<T>(JsonCodec<T> element) : JsonCodec<List<T>>
{
    public override void Write(Utf8JsonWriter writer, List<T>? value)
    {
        writer.WriteStartArray();
        if (value is not null)
            for (int i = 0; i < value.Count; i++) element.Write(writer, value[i]);
        writer.WriteEndArray();
    }

    public override List<T> Read(ref Utf8JsonReader reader) => SequenceReader.ReadList(ref reader, element);

    public override List<T> Empty() => new();
}

/// <summary>A map from text to values as an object, keys in the map's order; a missing map is written as {}.</summary>
internal sealed class DictionaryCodec<T>(JsonCodec<T> value) : JsonCodec<Dictionary<string, T>>
{
    public override void Write(Utf8JsonWriter writer, Dictionary<string, T>? map)
    {
        writer.WriteStartObject();
        if (map is not null)
            foreach (var pair in map)
            {
                writer.WritePropertyName(pair.Key);
                value.Write(writer, pair.Value);
            }
        writer.WriteEndObject();
    }

    public override Dictionary<string, T> Read(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw Mismatch(ref reader, "an object");
        var map = new Dictionary<string, T>();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = ReadText(ref reader);
            reader.Read();
            map[key] = reader.TokenType == JsonTokenType.Null ? default! : value.Read(ref reader);
        }
        return map;
    }

    public override Dictionary<string, T> Empty() => new();
}

internal static class SequenceReader
{
    /// <summary>Reads a JSON array; a null element reads as the element type's default.</summary>
    public static List<T> ReadList<T>(ref Utf8JsonReader reader, JsonCodec<T> element)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw JsonCodec.Mismatch(ref reader, "an array");
        var list = new List<T>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            list.Add(reader.TokenType == JsonTokenType.Null ? default! : element.Read(ref reader));
        return list;
    }
}
