using System.Globalization;

namespace Skyhop.Engine;

/// <summary>
/// Writes text and whole numbers into a span of characters (a label's text made without a string). Unlike an
/// interpolated <c>TryWrite</c>, whose generic formatting boxes each number until the JIT has optimised the calling
/// code, nothing here allocates at any stage of the JIT. Writing past the end stops at the end.
/// </summary>
public ref struct SpanText(Span<char> destination)
{
    readonly Span<char> destination = destination;

    /// <summary>Characters written so far.</summary>
    public int Length { get; private set; }

    /// <summary>What has been written.</summary>
    public readonly ReadOnlySpan<char> Written => destination[..Length];

    public void Append(scoped ReadOnlySpan<char> text)
    {
        int n = Math.Min(text.Length, destination.Length - Length);
        text[..n].CopyTo(destination[Length..]);
        Length += n;
    }

    /// <summary>A whole number in invariant digits ("-12", "0", "99999").</summary>
    public void Append(int value)
    {
        Span<char> digits = stackalloc char[11];
        value.TryFormat(digits, out int written, default, CultureInfo.InvariantCulture);
        Append(digits[..written]);
    }
}
