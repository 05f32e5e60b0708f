namespace Skyhop.Game;

/// <summary>Small text helpers.</summary>
public static class Utility
{
    /// <summary>The integer with group separators and no decimals (1234567 → "1,234,567").</summary>
    public static string ChangeThousandsSeparator(int myScore) => myScore.ToString("n0");
}
