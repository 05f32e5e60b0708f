/*
 * Holds the colours and text sizes that the screen builders share, so one change here reaches each
 * screen using the value.
 */
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The look of the game's screens: colours and text sizes shared by every builder.</summary>
public static class SceneStyle
{
    public static readonly Color Ink = Color.FromHex("#2B2D42");
    public static readonly Color Cream = Color.FromHex("#FFF8EC");
    /// <summary>
    /// The fourth number is alpha; below 1 it lets what lies behind show through.
    /// </summary>
    public static readonly Color Shadow = new(0.1f, 0.08f, 0.2f, 0.35f);
    public static readonly Color Dim = new(0.08f, 0.06f, 0.18f, 0.6f);
    public static readonly Color Glass = new(1f, 1f, 1f, 0.22f);
    public static readonly Color PillDark = new(0.12f, 0.1f, 0.28f, 0.45f);
    public static readonly Color PlayGreen = Color.FromHex("#3DDC84");
    public static readonly Color PlayGreenDark = Color.FromHex("#1FA85E");
    /// <summary>
    /// Not only for screens: PieceMaterials colours the tokens with it, and the flag and its pole
    /// with Coral and Cream.
    /// </summary>
    public static readonly Color Sunny = Color.FromHex("#FFC93C");
    public static readonly Color Coral = Color.FromHex("#FF6B6B");
    public static readonly Color Sky = Color.FromHex("#4CC9F0");
    public static readonly Color Violet = Color.FromHex("#8E5CFF");
    public static readonly Color ProgressFill = Color.FromHex("#FFD166");

    /// <summary>
    /// Builders also derive sizes from these, such as SmallTextSize - 6 giving 34, so those move
    /// along.
    /// </summary>
    public const float TitleSize = 190;
    public const float ScoreSize = 150;
    public const float BigTextSize = 72;
    public const float TextSize = 52;
    public const float SmallTextSize = 40;
}
