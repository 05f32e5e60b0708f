using System.Text.Json;

namespace Skyhop.Engine;

/// <summary>Writes and reads one CLR type in the plain-record form.</summary>
internal abstract class JsonCodec
{
    public abstract Type Type { get; }
    public abstract void WriteBoxed(Utf8JsonWriter writer, object? value);
    /// <summary>Reads the value at the reader's current token; a JSON null gives the type's empty value.</summary>
    public abstract object? ReadBoxed(ref Utf8JsonReader reader);

    internal static JsonException Mismatch(ref Utf8JsonReader reader, string expected) =>
        new($"Expected {expected} but found {Describe(reader.TokenType)} at byte {reader.TokenStartIndex}.");

    /// <summary>The current string or key as text; a broken surrogate or UTF-8 sequence is malformed JSON.</summary>
    internal static string ReadText(ref Utf8JsonReader reader)
    {
        try { return reader.GetString()!; }
        catch (InvalidOperationException e) { throw new JsonException($"{e.Message} At byte {reader.TokenStartIndex}.", e); }
    }

    /// <summary>
    /// Whether the current key or string is <paramref name="utf8Name"/>. A key whose escapes are no valid
    /// text (a lone surrogate) equals no name, so it is skipped like any other unknown key.
    /// </summary>
    internal static bool NameEquals(ref Utf8JsonReader reader, ReadOnlySpan<byte> utf8Name)
    {
        try { return reader.ValueTextEquals(utf8Name); }
        catch (InvalidOperationException) { return false; }
    }

    static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        _ => token.ToString(),
    };
}

/// <summary>A codec for values of type <typeparamref name="T"/>.</summary>
internal abstract class JsonCodec<T> : JsonCodec
{
    public override Type Type => typeof(T);

    public abstract void Write(Utf8JsonWriter writer, T value);

    /// <summary>Reads a value whose first token is current and is not null (callers handle null).</summary>
    public abstract T Read(ref Utf8JsonReader reader);

    /// <summary>What a JSON null at the top level reads as: the value written for "no value".</summary>
    public virtual T Empty() => default!;

    public override void WriteBoxed(Utf8JsonWriter writer, object? value) => Write(writer, value is null ? default! : (T)value);

    public override object? ReadBoxed(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Null ? Empty() : Read(ref reader);
}
