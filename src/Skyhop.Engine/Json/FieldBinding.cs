/*
 * Turns the fields of a record type into bindings that RecordCodec loops over to write and read a
 * record. RecordFields picks the fields by reflection, finds a codec for each field type and
 * builds the matching binding. From then on a value moves through the binding's compiled getter or
 * setter and its codec, without reflection per record.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Skyhop.Engine;

/// <summary>One serialized field of a record: its key and compiled access to its value.</summary>
internal abstract class FieldBinding<TRecord>(FieldInfo field)
{
    public string FieldName { get; } = field.Name;
    public JsonEncodedText Name { get; } = JsonEncodedText.Encode(field.Name, AsciiJsonEncoder.Instance);
    /// <summary>
    /// Kept unescaped, unlike Name, because incoming keys are compared by their unescaped text.
    /// </summary>
    public byte[] Utf8Name { get; } = System.Text.Encoding.UTF8.GetBytes(field.Name);

    public abstract void Write(Utf8JsonWriter writer, ref TRecord record);
    public abstract void Read(ref Utf8JsonReader reader, ref TRecord record);
}

/// <summary>
/// The record goes by reference because it may be a struct: a setter given a copy would lose the
/// value it stores.
/// </summary>
internal delegate TValue FieldGetter<TRecord, TValue>(ref TRecord record);
internal delegate void FieldSetter<TRecord, TValue>(ref TRecord record, TValue value);

internal sealed class FieldBinding<TRecord, TValue> : FieldBinding<TRecord>
{
    readonly FieldGetter<TRecord, TValue> get;
    readonly FieldSetter<TRecord, TValue> set;
    readonly JsonCodec<TValue> codec;

    public FieldBinding(FieldInfo field, JsonCodec<TValue> codec) : base(field)
    {
        this.codec = codec;
        // The parameter needs the by-ref type to match the delegates' ref parameter; with the
        // plain type, building the lambda would throw.
        var record = Expression.Parameter(typeof(TRecord).MakeByRefType(), "record");
        var value = Expression.Parameter(typeof(TValue), "value");
        get = Expression.Lambda<FieldGetter<TRecord, TValue>>(Expression.Field(record, field), record).Compile();
        set = Expression.Lambda<FieldSetter<TRecord, TValue>>(Expression.Assign(Expression.Field(record, field), value), record, value).Compile();
    }

    public override void Write(Utf8JsonWriter writer, ref TRecord record) => codec.Write(writer, get(ref record));

    /// <summary>
    /// Expects a token other than null: RecordCodec.Read skips nulls before calling, which leaves
    /// the value the new record started with.
    /// </summary>
    public override void Read(ref Utf8JsonReader reader, ref TRecord record) => set(ref record, codec.Read(ref reader));
}

/// <summary>Finds the serialized fields of a record type, base record's fields first.</summary>
internal static class RecordFields
{
    public static FieldBinding<T>[] Bind<T>()
    {
        var fields = Serialized(typeof(T));
        var bindings = new FieldBinding<T>[fields.Count];
        for (int i = 0; i < fields.Count; i++)
        {
            var field = fields[i];
            JsonCodec codec;
            // Puts the record and field in front of the message, so a DateTime field When in a
            // record Save reports "Save.When: System.DateTime has no plain JSON form."
            try { codec = JsonCodecs.For(field.FieldType); }
            catch (NotSupportedException e) { throw new NotSupportedException($"{typeof(T).Name}.{field.Name}: {e.Message}", e); }
            // The field's type is known only at run time, so the two-parameter binding is closed
            // over it here and handled through its one-parameter base.
            var type = typeof(FieldBinding<,>).MakeGenericType(typeof(T), field.FieldType);
            bindings[i] = (FieldBinding<T>)Activator.CreateInstance(type, field, codec)!;
        }
        return bindings;
    }

    /// <summary>Public instance fields that are neither read-only nor marked [JsonIgnore], in declaration order.</summary>
    public static List<FieldInfo> Serialized(Type type)
    {
        // Pushed from the type up to its topmost base and popped in reverse, so base fields come
        // first.
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Push(t);

        var result = new List<FieldInfo>();
        foreach (var level in chain)
        {
            // DeclaredOnly keeps inherited fields out of this level; they were already added from
            // the level that declares them.
            var declared = level.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
            // Metadata order is declaration order.
            Array.Sort(declared, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var field in declared)
            {
                if (field.IsInitOnly || field.IsDefined(typeof(JsonIgnoreAttribute), inherit: false)) continue;
                // Without this the same key would be written twice. The replacement takes its
                // place among the derived type's fields.
                result.RemoveAll(f => f.Name == field.Name); // a field hiding a base field replaces it
                result.Add(field);
            }
        }
        return result;
    }
}
