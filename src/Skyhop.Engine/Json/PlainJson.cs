using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Skyhop.Engine;

/// <summary>
/// The plain-record JSON form used on the wire and in save files: a record's public fields in
/// declaration order (base record's first), numbers for integers, floats and enumerations, nested
/// records as objects, byte arrays as arrays of numbers, no white space, ASCII output.
/// </summary>
/// <remarks>
/// <para>Writing: a text without a value is written as "", a byte array, array or list without a value as [],
/// a nested record without a value as a new record of its type (its zero values and field initialisers),
/// so peers always find the keys they expect. Floats and doubles are written in the shortest form that
/// reads back to the same bits; infinities and NaN as the strings "Infinity", "-Infinity" and "NaN".
/// Text is escaped only where JSON requires it and outside ASCII (\u00E9); an unpaired surrogate is written as U+FFFD.</para>
/// <para>Reading: keys match field names exactly; keys without a field are skipped; a missing key or a
/// null leaves the field as a new record has it (zero, or its initialiser). A value of the wrong kind,
/// an integer out of range or malformed JSON (also a key or string whose escapes are no valid text)
/// throws <see cref="JsonException"/> and nothing else.</para>
/// <para>Fields may be integers, float, double, bool, string, enumerations, byte[], arrays and lists of
/// these or of records, <c>Dictionary&lt;string, T&gt;</c> (an object in the map's order) and records.
/// Read-only and [JsonIgnore] fields are left out; properties are never written.</para>
/// </remarks>
public static class PlainJson
{
    const int MaxDepth = 64;
    static readonly JsonWriterOptions WriterOptions = new() { Encoder = AsciiJsonEncoder.Instance, MaxDepth = MaxDepth };
    static readonly JsonReaderOptions ReaderOptions = new() { MaxDepth = MaxDepth };

    [ThreadStatic] static ArrayBufferWriter<byte>? cachedBuffer;
    [ThreadStatic] static Utf8JsonWriter? cachedWriter;
    [ThreadStatic] static bool writing;

    /// <summary>Writes the record as JSON text.</summary>
    public static string Serialize(object record) => Encoding.UTF8.GetString(Write(record));

    /// <summary>Writes the record as the UTF-8 bytes of its JSON text.</summary>
    public static byte[] SerializeToUtf8Bytes(object record) => Write(record).ToArray();

    /// <summary>
    /// Appends the UTF-8 bytes of the record's JSON text to <paramref name="output"/> (the same bytes as
    /// <see cref="SerializeToUtf8Bytes"/>); into a reused buffer this makes no garbage.
    /// </summary>
    public static void Serialize(object record, IBufferWriter<byte> output)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(output);
        var codec = JsonCodecs.For(record.GetType());
        if (writing)
        {
            using var ownWriter = new Utf8JsonWriter(output, WriterOptions);
            codec.WriteBoxed(ownWriter, record);
            ownWriter.Flush();
            return;
        }

        writing = true;
        var writer = cachedWriter ??= new Utf8JsonWriter(cachedBuffer ??= new ArrayBufferWriter<byte>(256), WriterOptions);
        try
        {
            writer.Reset(output);
            codec.WriteBoxed(writer, record);
            writer.Flush();
        }
        finally
        {
            // The cached writer keeps no hold on the caller's buffer.
            writer.Reset(cachedBuffer ??= new ArrayBufferWriter<byte>(256));
            writing = false;
        }
    }

    /// <summary>Reads JSON text into a new <typeparamref name="T"/>.</summary>
    public static T Deserialize<T>(string json) where T : new() => (T)Deserialize(json, typeof(T))!;

    /// <summary>Reads UTF-8 JSON into a new <typeparamref name="T"/>.</summary>
    public static T Deserialize<T>(ReadOnlySpan<byte> utf8Json) where T : new() => (T)Read(utf8Json, JsonCodecs.For(typeof(T)))!;

    /// <summary>Reads JSON text into a new value of the given type.</summary>
    public static object Deserialize(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        var codec = JsonCodecs.For(type);
        var pool = ArrayPool<byte>.Shared;
        var buffer = pool.Rent(Encoding.UTF8.GetMaxByteCount(json.Length));
        try
        {
            int length = Encoding.UTF8.GetBytes(json, buffer);
            return Read(buffer.AsSpan(0, length), codec)!;
        }
        finally { pool.Return(buffer); }
    }

    static object? Read(ReadOnlySpan<byte> utf8Json, JsonCodec codec)
    {
        try
        {
            var reader = new Utf8JsonReader(utf8Json, ReaderOptions);
            reader.Read();
            var value = codec.ReadBoxed(ref reader);
            if (reader.Read()) throw new JsonException($"Unexpected content after the JSON value at byte {reader.TokenStartIndex}.");
            return value;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException
            or OverflowException or InsufficientExecutionStackException)
        {
            // Whatever the text holds, a reader of outside text reports it as malformed, never as another fault.
            throw new JsonException($"Malformed JSON: {e.Message}", e);
        }
    }

    // The bytes stay valid until the next write on this thread.
    static ReadOnlySpan<byte> Write(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var codec = JsonCodecs.For(record.GetType());
        if (writing)
        {
            // A record constructor that itself writes JSON: use a writer of its own.
            var own = new ArrayBufferWriter<byte>();
            using var ownWriter = new Utf8JsonWriter(own, WriterOptions);
            codec.WriteBoxed(ownWriter, record);
            ownWriter.Flush();
            return own.WrittenSpan;
        }

        writing = true;
        try
        {
            var buffer = cachedBuffer ??= new ArrayBufferWriter<byte>(256);
            buffer.ResetWrittenCount();
            var writer = cachedWriter ??= new Utf8JsonWriter(buffer, WriterOptions);
            writer.Reset(buffer);
            codec.WriteBoxed(writer, record);
            writer.Flush();
            var written = buffer.WrittenSpan;
            if (buffer.Capacity > 1 << 16) { cachedBuffer = null; cachedWriter = null; }
            return written;
        }
        finally { writing = false; }
    }
}
