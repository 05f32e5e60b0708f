/*
 * Converts colours channel by channel, with opacity scaling only the alpha, before clamping.
 */
namespace Skyhop.Desktop;

/// <summary>The engine's 0..1 colours as Raylib's bytes.</summary>
public static class Colors
{
    public static Raylib_cs.Color ToRaylib(Engine.Color c, float opacity = 1f) =>
        new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * opacity));

    /// <summary>
    /// Adding 0.5 makes the cast round to nearest: 0.5 gives 128, and out-of-range input ends at 0
    /// or 255.
    /// </summary>
    static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
