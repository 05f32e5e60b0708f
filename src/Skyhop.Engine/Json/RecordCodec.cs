using System.Linq.Expressions;
using System.Text.Json;

namespace Skyhop.Engine;

/// <summary>
/// A record (a class with a parameterless constructor, or a struct) as an object of its public fields.
/// A missing record is written as a new one, so a peer always finds the object and its keys.
/// </summary>
internal sealed class RecordCodec<T> : JsonCodec<T>
{
    readonly Func<T> create = Expression.Lambda<Func<T>>(Expression.New(typeof(T))).Compile();
    FieldBinding<T>[]? fields;

    // Bound on first use, so a record may hold fields of its own type.
    FieldBinding<T>[] Fields => fields ??= RecordFields.Bind<T>();

    public override void Write(Utf8JsonWriter writer, T value)
    {
        if (value is null) value = create();
        var all = Fields;
        writer.WriteStartObject();
        for (int i = 0; i < all.Length; i++)
        {
            writer.WritePropertyName(all[i].Name);
            all[i].Write(writer, ref value);
        }
        writer.WriteEndObject();
    }

    public override T Read(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw Mismatch(ref reader, $"an object for {typeof(T).Name}");
        var all = Fields;
        var record = create();
        int expected = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            int index = Find(ref reader, all, expected);
            reader.Read();
            if (index < 0) { reader.Skip(); continue; }
            expected = index + 1;
            if (reader.TokenType == JsonTokenType.Null) continue;
            try { all[index].Read(ref reader, ref record); }
            catch (JsonException e) { throw new JsonException($"{typeof(T).Name}.{all[index].FieldName}: {e.Message}", e); }
        }
        return record;
    }

    public override T Empty() => create();

    // Keys usually come in declaration order: try the field after the last match first.
    static int Find(ref Utf8JsonReader reader, FieldBinding<T>[] all, int expected)
    {
        for (int k = 0; k < all.Length; k++)
        {
            int i = expected + k;
            if (i >= all.Length) i -= all.Length;
            if (NameEquals(ref reader, all[i].Utf8Name)) return i;
        }
        return -1;
    }
}
