using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Skyhop.Engine;

/// <summary>Any integer type as a JSON number, range-checked on reading.</summary>
internal sealed class IntegerCodec<T> : JsonCodec<T> where T : struct, IBinaryInteger<T>, IMinMaxValue<T>
{
    static readonly bool Unsigned = T.MinValue == T.Zero;

    public override void Write(Utf8JsonWriter writer, T value)
    {
        if (Unsigned) writer.WriteNumberValue(ulong.CreateTruncating(value));
        else writer.WriteNumberValue(long.CreateTruncating(value));
    }

    public override T Read(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            if (Unsigned)
            {
                if (reader.TryGetUInt64(out ulong u) && u <= ulong.CreateTruncating(T.MaxValue)) return T.CreateTruncating(u);
            }
            else if (reader.TryGetInt64(out long s) && s >= long.CreateTruncating(T.MinValue) && s <= long.CreateTruncating(T.MaxValue))
                return T.CreateTruncating(s);
        }
        throw Mismatch(ref reader, $"an integer that fits {typeof(T).Name}");
    }
}

/// <summary>An enumeration as the number of its value.</summary>
internal sealed class EnumCodec<TEnum, TUnderlying>(IntegerCodec<TUnderlying> number) : JsonCodec<TEnum>
    where TEnum : struct, Enum
    where TUnderlying : struct, IBinaryInteger<TUnderlying>, IMinMaxValue<TUnderlying>
{
    public override void Write(Utf8JsonWriter writer, TEnum value) => number.Write(writer, Unsafe.As<TEnum, TUnderlying>(ref value));

    public override TEnum Read(ref Utf8JsonReader reader)
    {
        var raw = number.Read(ref reader);
        return Unsafe.As<TUnderlying, TEnum>(ref raw);
    }
}

/// <summary>
/// A float as the shortest number that reads back to the same bits; infinities and NaN, which JSON
/// numbers cannot hold, as the strings "Infinity", "-Infinity" and "NaN".
/// </summary>
internal sealed class SingleCodec : JsonCodec<float>
{
    public override void Write(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value)) writer.WriteNumberValue(value);
        else writer.WriteStringValue(NonFinite.Name(value));
    }

    public override float Read(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out float value)) return value;
        if (reader.TokenType == JsonTokenType.String && NonFinite.TryParse(ref reader, out double named)) return (float)named;
        throw Mismatch(ref reader, "a number");
    }
}

/// <summary>A double as the shortest number that reads back to the same bits (non-finite values as for floats).</summary>
internal sealed class DoubleCodec : JsonCodec<double>
{
    public override void Write(Utf8JsonWriter writer, double value)
    {
        if (double.IsFinite(value)) writer.WriteNumberValue(value);
        else writer.WriteStringValue(NonFinite.Name(value));
    }

    public override double Read(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out double value)) return value;
        if (reader.TokenType == JsonTokenType.String && NonFinite.TryParse(ref reader, out double named)) return named;
        throw Mismatch(ref reader, "a number");
    }
}

internal static class NonFinite
{
    public static string Name(double value) => double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity";

    public static bool TryParse(ref Utf8JsonReader reader, out double value)
    {
        if (JsonCodec.NameEquals(ref reader, "NaN"u8)) value = double.NaN;
        else if (JsonCodec.NameEquals(ref reader, "Infinity"u8)) value = double.PositiveInfinity;
        else if (JsonCodec.NameEquals(ref reader, "-Infinity"u8)) value = double.NegativeInfinity;
        else { value = 0; return false; }
        return true;
    }
}

/// <summary>A boolean as true or false.</summary>
internal sealed class BooleanCodec : JsonCodec<bool>
{
    public override void Write(Utf8JsonWriter writer, bool value) => writer.WriteBooleanValue(value);

    public override bool Read(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw Mismatch(ref reader, "true or false"),
    };
}

/// <summary>A text as a JSON string; a text without a value is written as "".</summary>
internal sealed class StringCodec : JsonCodec<string>
{
    public override void Write(Utf8JsonWriter writer, string? value) => writer.WriteStringValue(value ?? "");

    public override string Read(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.String ? ReadText(ref reader) : throw Mismatch(ref reader, "a string");

    public override string Empty() => "";
}
