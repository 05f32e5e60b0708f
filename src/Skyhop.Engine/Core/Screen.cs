namespace Skyhop.Engine;

/// <summary>The size of the game's view in pixels, as the host reports it.</summary>
public static class Screen
{
    public static int Width => Runtime.Current.ScreenWidth;
    public static int Height => Runtime.Current.ScreenHeight;
    /// <summary>True when the view is at least as wide as it is tall.</summary>
    public static bool IsLandscape => Width >= Height;
}
