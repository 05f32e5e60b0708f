/*
 * Supplies the escaping rule for the JSON writer: PlainJson puts the instance into its writer
 * options, and each field binding encodes its key with it. The writer asks a Find method where the
 * first character needing an escape stands, then has TryEncodeUnicodeScalar turn such scalars into
 * escapes. Both searches and the encoding step rest on one set of plain characters, printable
 * ASCII without quote and backslash.
 */
using System.Buffers;
using System.Text.Encodings.Web;

namespace Skyhop.Engine;

/// <summary>
/// Escapes only what JSON requires (quote, backslash, control characters) and everything outside ASCII,
/// so written JSON is plain ASCII and Base64 text or markup travels unescaped.
/// </summary>
internal sealed class AsciiJsonEncoder : JavaScriptEncoder
{
    public static readonly AsciiJsonEncoder Instance = new();

    /// <summary>
    /// Must hold the same set as IsPlain: the UTF-8 search uses this table and the UTF-16 search
    /// uses IsPlain, so a difference would make the escaping depend on how the text is supplied.
    /// </summary>
    static readonly SearchValues<byte> PlainBytes = SearchValues.Create(PlainRange());
    const string Hex = "0123456789ABCDEF";

    AsciiJsonEncoder() { }

    static byte[] PlainRange()
    {
        var plain = new List<byte>();
        for (int b = 0x20; b < 0x7F; b++)
            if (b != '"' && b != '\\') plain.Add((byte)b);
        return plain.ToArray();
    }

    static bool IsPlain(int scalar) => scalar >= 0x20 && scalar < 0x7F && scalar != '"' && scalar != '\\';

    public override int MaxOutputCharactersPerInputCharacter => 12; // a surrogate pair as two \uXXXX

    public override bool WillEncode(int unicodeScalar) => !IsPlain(unicodeScalar);

    /// <summary>
    /// Gives -1 when nothing needs an escape. Bytes of a multi-byte sequence are 0x80 or more, so
    /// the search stops at its lead byte.
    /// </summary>
    public override int FindFirstCharacterToEncodeUtf8(ReadOnlySpan<byte> utf8Text) => utf8Text.IndexOfAnyExcept(PlainBytes);

    public override unsafe int FindFirstCharacterToEncode(char* text, int textLength)
    {
        for (int i = 0; i < textLength; i++)
            if (!IsPlain(text[i])) return i;
        return -1;
    }

    public override unsafe bool TryEncodeUnicodeScalar(int unicodeScalar, char* buffer, int bufferLength, out int numberOfCharactersWritten)
    {
        var output = new Span<char>(buffer, bufferLength);
        numberOfCharactersWritten = 0;
        string? shortForm = unicodeScalar switch
        {
            '"' => "\\\"",
            '\\' => "\\\\",
            '\n' => "\\n",
            '\r' => "\\r",
            '\t' => "\\t",
            '\b' => "\\b",
            '\f' => "\\f",
            _ => null,
        };
        if (shortForm is not null)
        {
            if (!shortForm.AsSpan().TryCopyTo(output)) return false;
            numberOfCharactersWritten = shortForm.Length;
            return true;
        }
        if (IsPlain(unicodeScalar))
        {
            if (output.Length < 1) return false;
            output[0] = (char)unicodeScalar;
            numberOfCharactersWritten = 1;
            return true;
        }
        if (unicodeScalar < 0x10000) return TryWriteEscape(unicodeScalar, output, ref numberOfCharactersWritten);
        // Splits a scalar above U+FFFF into a surrogate pair: U+1F600 gives v = 0xF600, so the
        // halves are 0xD800 + 0x3D = 0xD83D and 0xDC00 + 0x200 = 0xDE00. The slice at 6 is reached
        // after the first escape fitted, so it cannot be out of range.
        int v = unicodeScalar - 0x10000;
        return TryWriteEscape(0xD800 + (v >> 10), output, ref numberOfCharactersWritten)
            && TryWriteEscape(0xDC00 + (v & 0x3FF), output[6..], ref numberOfCharactersWritten);
    }

    /// <summary>
    /// Adds to the count instead of setting it, so the two halves of a pair sum to 12.
    /// </summary>
    static bool TryWriteEscape(int unit, Span<char> output, ref int written)
    {
        if (output.Length < 6) return false;
        output[0] = '\\';
        output[1] = 'u';
        output[2] = Hex[(unit >> 12) & 0xF];
        output[3] = Hex[(unit >> 8) & 0xF];
        output[4] = Hex[(unit >> 4) & 0xF];
        output[5] = Hex[unit & 0xF];
        written += 6;
        return true;
    }
}
