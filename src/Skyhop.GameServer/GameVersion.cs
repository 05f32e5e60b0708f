using System.Diagnostics.CodeAnalysis;

namespace Skyhop.GameServer;

/// <summary>Dotted version numbers ("1.4.2") compared part by part; missing parts count as 0.</summary>
public static class GameVersion
{
    public static bool TryParse(string text, [NotNullWhen(true)] out int[]? parts)
    {
        parts = null;
        string[] pieces = text.Trim().Split('.');
        if (pieces.Length is 0 or > 8)
        {
            return false;
        }
        var numbers = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            if (!int.TryParse(pieces[i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out numbers[i]))
            {
                return false;
            }
        }
        parts = numbers;
        return true;
    }

    /// <summary>True when the version is at least the minimum; a version that cannot be read is below any minimum.</summary>
    public static bool IsAtLeast(string version, string minimum)
    {
        if (minimum.Length == 0)
        {
            return true;
        }
        if (!TryParse(version, out int[]? have) || !TryParse(minimum, out int[]? need))
        {
            return false;
        }
        for (int i = 0; i < Math.Max(have.Length, need.Length); i++)
        {
            int a = i < have.Length ? have[i] : 0;
            int b = i < need.Length ? need[i] : 0;
            if (a != b)
            {
                return a > b;
            }
        }
        return true;
    }
}
