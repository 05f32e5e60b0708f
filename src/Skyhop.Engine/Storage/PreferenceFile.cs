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

    public static byte[] Write(Dictionary<string, PreferenceValue> values)
    {
        var keys = new string[values.Count];
        values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);

        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            WriteSection(writer, "int", PreferenceKind.Int, keys, values);
            WriteSection(writer, "float", PreferenceKind.Float, keys, values);
            WriteSection(writer, "string", PreferenceKind.String, keys, values);
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    static void WriteSection(Utf8JsonWriter writer, string name, PreferenceKind kind, string[] keys, Dictionary<string, PreferenceValue> values)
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

    /// <summary>Reads a whole file into <paramref name="values"/>; throws <see cref="JsonException"/> when it is not one.</summary>
    public static void Read(ReadOnlySpan<byte> content, Dictionary<string, PreferenceValue> values)
    {
        var reader = new Utf8JsonReader(content);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new JsonException("The file is not a JSON object.");
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            PreferenceKind? kind =
                reader.ValueTextEquals("int"u8) ? PreferenceKind.Int :
                reader.ValueTextEquals("float"u8) ? PreferenceKind.Float :
                reader.ValueTextEquals("string"u8) ? PreferenceKind.String : null;
            reader.Read();
            if (kind is null) { reader.Skip(); continue; } // written by a later version
            ReadSection(ref reader, kind.Value, values);
        }
        if (reader.Read()) throw new JsonException("Unexpected content after the preferences.");
    }

    static void ReadSection(ref Utf8JsonReader reader, PreferenceKind kind, Dictionary<string, PreferenceValue> values)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"Section '{kind}' is not an object.");
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = JsonCodec.ReadText(ref reader);
            reader.Read();
            values[key] = kind switch
            {
                PreferenceKind.Int when reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int i) => PreferenceValue.Of(i),
                PreferenceKind.Float when reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out float f) => PreferenceValue.Of(f),
                PreferenceKind.Float when reader.TokenType == JsonTokenType.String && NonFinite.TryParse(ref reader, out double named) => PreferenceValue.Of((float)named),
                PreferenceKind.String when reader.TokenType == JsonTokenType.String => PreferenceValue.Of(JsonCodec.ReadText(ref reader)),
                _ => throw new JsonException($"Preference '{key}' is not a valid {kind}."),
            };
        }
    }
}
