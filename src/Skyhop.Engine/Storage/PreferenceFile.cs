using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Skyhop.Engine;

/// <summary>
/// The preferences file: one object per value type, keys sorted, e.g.
/// <c>{"int":{"HighScore":12},"float":{"Volume":0.5},"string":{"Name":"Ann"}}</c>.
/// Floats are written in the shortest form that reads back to the same bits; infinities and NaN as
/// the strings "Infinity", "-Infinity" and "NaN".
/// </summary>
internal static class PreferenceFile
{
    static readonly JsonWriterOptions WriterOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>A writer of the file's form (indented, text escaped only where JSON requires it), to be reset onto each output.</summary>
    public static Utf8JsonWriter CreateWriter(IBufferWriter<byte> output) => new(output, WriterOptions);

    /// <summary>
    /// Writes the whole file through <paramref name="writer"/> (made by <see cref="CreateWriter"/>) and flushes it;
    /// <paramref name="keys"/> are the keys of <paramref name="values"/> in ordinal order.
    /// </summary>
    public static void Write(Utf8JsonWriter writer, ReadOnlySpan<string> keys, Dictionary<string, PreferenceValue> values)
    {
        writer.WriteStartObject();
        WriteSection(writer, "int", PreferenceKind.Int, keys, values);
        WriteSection(writer, "float", PreferenceKind.Float, keys, values);
        WriteSection(writer, "string", PreferenceKind.String, keys, values);
        writer.WriteEndObject();
        writer.Flush();
    }

    static void WriteSection(Utf8JsonWriter writer, string name, PreferenceKind kind, ReadOnlySpan<string> keys, Dictionary<string, PreferenceValue> values)
    {
        writer.WriteStartObject(name);
        foreach (var key in keys)
        {
            var v = values[key];
            if (v.Kind != kind) continue;
            writer.WritePropertyName(key);
            switch (kind)
            {
                case PreferenceKind.Int: writer.WriteNumberValue(v.Int); break;
                case PreferenceKind.Float when float.IsFinite(v.Float): writer.WriteNumberValue(v.Float); break;
                case PreferenceKind.Float: writer.WriteStringValue(NonFinite.Name(v.Float)); break;
                default: writer.WriteStringValue(v.String); break;
            }
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// Reads a whole file into <paramref name="values"/>. A value that does not fit its section's type (an
    /// int beyond 32 bits, a text in the int section), a key whose escapes are no valid text, or a section
    /// that is not an object is left out and described in <paramref name="dropped"/>; the rest is kept.
    /// Throws <see cref="JsonException"/> (and nothing else) when the text is not a whole JSON object.
    /// </summary>
    public static void Read(ReadOnlySpan<byte> content, Dictionary<string, PreferenceValue> values, List<string> dropped)
    {
        try
        {
            var reader = new Utf8JsonReader(content, new JsonReaderOptions { MaxDepth = 64 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new JsonException("The file is not a JSON object.");
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                PreferenceKind? kind =
                    JsonCodec.NameEquals(ref reader, "int"u8) ? PreferenceKind.Int :
                    JsonCodec.NameEquals(ref reader, "float"u8) ? PreferenceKind.Float :
                    JsonCodec.NameEquals(ref reader, "string"u8) ? PreferenceKind.String : null;
                reader.Read();
                if (kind is null) { reader.Skip(); continue; } // written by a later version
                ReadSection(ref reader, kind.Value, values, dropped);
            }
            if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("The preferences object is not closed.");
            if (reader.Read()) throw new JsonException("Unexpected content after the preferences.");
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            throw new JsonException($"Malformed preferences: {e.Message}", e);
        }
    }

    static void ReadSection(ref Utf8JsonReader reader, PreferenceKind kind, Dictionary<string, PreferenceValue> values, List<string> dropped)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            dropped.Add($"section '{Name(kind)}' is not an object");
            reader.Skip();
            return;
        }
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string? key = TryText(ref reader);
            reader.Read();
            PreferenceValue? value = kind switch
            {
                PreferenceKind.Int when reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int i) => PreferenceValue.Of(i),
                PreferenceKind.Float when reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out float f) && float.IsFinite(f) => PreferenceValue.Of(f),
                PreferenceKind.Float when reader.TokenType == JsonTokenType.String && NonFinite.TryParse(ref reader, out double named) => PreferenceValue.Of((float)named),
                PreferenceKind.String when reader.TokenType == JsonTokenType.String && TryText(ref reader) is string text => PreferenceValue.Of(text),
                _ => null,
            };
            if (key is null) dropped.Add($"a key in section '{Name(kind)}' is no valid text");
            else if (value is null) dropped.Add($"'{key}' is not a valid {Name(kind)}");
            else values[key] = value.Value;
            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
        }
    }

    static string Name(PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => "int",
        PreferenceKind.Float => "float",
        _ => "string",
    };

    static string? TryText(ref Utf8JsonReader reader)
    {
        try { return reader.GetString(); }
        catch (InvalidOperationException) { return null; }
    }
}
