/*
 * Turns bytes into text or a plain false, so that the envelope and JSON readers can reject
 * malformed input without handling a decoding exception themselves.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Skyhop.GameServer.Wire;

/// <summary>UTF-8 decoding that refuses malformed bytes instead of replacing them.</summary>
public static class StrictUtf8
{
    /// <summary>
    /// TryDecode depends on throwOnInvalidBytes: without it GetString would not throw.
    /// </summary>
    private static readonly UTF8Encoding Encoding = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static bool TryDecode(ReadOnlySpan<byte> bytes, [NotNullWhen(true)] out string? text)
    {
        try
        {
            text = Encoding.GetString(bytes);
            return true;
        }
        catch (DecoderFallbackException)
        {
            text = null;
            return false;
        }
    }
}
