namespace Skyhop.Engine;

internal enum PreferenceKind : byte { Int, Float, String }

/// <summary>One stored preference: an int, a float or a text.</summary>
internal readonly struct PreferenceValue
{
    public readonly PreferenceKind Kind;
    public readonly int Int;
    public readonly float Float;
    public readonly string? String;

    PreferenceValue(PreferenceKind kind, int i, float f, string? s) { Kind = kind; Int = i; Float = f; String = s; }

    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0f, null);
    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, null);
    public static PreferenceValue Of(string value) => new(PreferenceKind.String, 0, 0f, value);

    // Floats compare by bits, so -0 replaces 0 and a NaN is the same as itself.
    public bool SameAs(PreferenceValue other) =>
        Kind == other.Kind && Kind switch
        {
            PreferenceKind.Int => Int == other.Int,
            PreferenceKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
            _ => string.Equals(String, other.String, StringComparison.Ordinal),
        };
}
