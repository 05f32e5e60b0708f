using System.Text;

namespace Skyhop.Game;

/// <summary>
/// Value shifting of the player records: numbers are held doubled (shifted left by one bit) and texts
/// as their doubled UTF-8 bytes; a shift right restores them.
/// </summary>
public static class BitShifting
{
    public static int ShiftInt(int value) => value << 1;

    /// <summary>Arithmetic shift right: halves, rounding towards minus infinity.</summary>
    public static int UnShiftInt(int value) => value >> 1;

    public static long ShiftLong(long value) => value << 1;

    public static long UnShiftLong(long value) => value >> 1;

    public static byte ShiftLeft(byte value) => (byte)(value << 1);

    public static byte ShiftRight(byte value) => (byte)(value >> 1);

    /// <summary>The text's UTF-8 bytes, each doubled and cut to 8 bits (only 7-bit ASCII comes back unchanged).</summary>
    public static byte[] ShiftString(string? text)
    {
        if (string.IsNullOrEmpty(text)) return [];
        var bytes = Encoding.UTF8.GetBytes(text);
        for (int i = 0; i < bytes.Length; i++) bytes[i] = ShiftLeft(bytes[i]);
        return bytes;
    }

    public static string UnShiftString(byte[]? shifted)
    {
        if (shifted is null || shifted.Length == 0) return "";
        var bytes = new byte[shifted.Length];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = ShiftRight(shifted[i]);
        return Encoding.UTF8.GetString(bytes);
    }
}
