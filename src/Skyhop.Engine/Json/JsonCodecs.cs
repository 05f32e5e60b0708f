/*
 * Maps a CLR type to the codec that writes and reads it. PlainJson asks for the codec of the
 * top-level type and RecordFields for that of each field; a miss in the shared cache goes to
 * Create, which takes the first branch that fits and calls For again for element, value or
 * underlying types. Record codecs bind their fields later, on first use, so a record that contains
 * its own type does not recurse endlessly here.
 */
using System.Collections.Concurrent;

namespace Skyhop.Engine;

/// <summary>The codec of each type, built once and cached.</summary>
internal static class JsonCodecs
{
    static readonly ConcurrentDictionary<Type, JsonCodec> cache = new();

    /// <summary>
    /// Two threads may both build a codec for a new type; GetOrAdd keeps one and hands it to both.
    /// An unsupported type throws in Create, so nothing is cached for it.
    /// </summary>
    public static JsonCodec For(Type type) => cache.TryGetValue(type, out var codec) ? codec : cache.GetOrAdd(type, Create(type));

    public static JsonCodec<T> For<T>() => (JsonCodec<T>)For(typeof(T));

    static JsonCodec Create(Type type)
    {
        if (type == typeof(string)) return new StringCodec();
        if (type == typeof(bool)) return new BooleanCodec();
        if (type == typeof(int)) return new IntegerCodec<int>();
        if (type == typeof(long)) return new IntegerCodec<long>();
        if (type == typeof(float)) return new SingleCodec();
        if (type == typeof(double)) return new DoubleCodec();
        if (type == typeof(byte)) return new IntegerCodec<byte>();
        if (type == typeof(sbyte)) return new IntegerCodec<sbyte>();
        if (type == typeof(short)) return new IntegerCodec<short>();
        if (type == typeof(ushort)) return new IntegerCodec<ushort>();
        if (type == typeof(uint)) return new IntegerCodec<uint>();
        if (type == typeof(ulong)) return new IntegerCodec<ulong>();
        if (type.IsEnum)
        {
            var underlying = Enum.GetUnderlyingType(type);
            // An enum based on byte gets EnumCodec over the byte codec, and so inherits its 0 to
            // 255 range check.
            return Make(typeof(EnumCodec<,>), [type, underlying], For(underlying));
        }
        // Must precede the general array case, which would also match byte[] and read a null
        // element as 0 where ByteArrayCodec throws.
        if (type == typeof(byte[])) return new ByteArrayCodec();
        // Matches one-dimensional, zero-based arrays; int[,] passes through to the exception.
        if (type.IsSZArray) return Make(typeof(ArrayCodec<>), [type.GetElementType()!], For(type.GetElementType()!));
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            var arguments = type.GetGenericArguments();
            if (definition == typeof(List<>)) return Make(typeof(ListCodec<>), arguments, For(arguments[0]));
            if (definition == typeof(Dictionary<,>) && arguments[0] == typeof(string))
                return Make(typeof(DictionaryCodec<>), [arguments[1]], For(arguments[1]));
        }
        if (IsRecord(type)) return Make(typeof(RecordCodec<>), [type]);
        throw new NotSupportedException($"{type} has no plain JSON form.");
    }

    // Records are the game's own classes and structs; library types (DateTime, Guid, object) are not.
    static bool IsRecord(Type type)
    {
        // The core library test also turns away int? and dictionaries whose keys are not strings.
        if (type.Assembly == typeof(object).Assembly || type.IsGenericTypeDefinition || type.IsPointer || type.IsByRef) return false;
        if (type.IsValueType) return !type.IsPrimitive;
        // RecordCodec compiles a call to the parameterless constructor, so a class without a
        // public one is refused here.
        return type.IsClass && !type.IsAbstract && !typeof(Delegate).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null;
    }

    static JsonCodec Make(Type definition, Type[] arguments, params object[] constructorArguments) =>
        (JsonCodec)Activator.CreateInstance(definition.MakeGenericType(arguments), constructorArguments)!;
}
