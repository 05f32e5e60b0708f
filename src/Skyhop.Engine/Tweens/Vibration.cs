using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// The paths of punch and shake tweens: offsets from the start value that begin and end at zero.
/// Both swing <c>vibrato</c> times per second (at least twice in all).
/// </summary>
internal static class Vibration
{
    /// <summary>Swings over a run of the given length.</summary>
    public static int Swings(int vibrato, float duration) => Math.Max(2, (int)MathF.Round(vibrato * duration));

    /// <summary>
    /// A punch at time t (0..1): out towards <paramref name="punch"/>, back past the start (scaled by
    /// <paramref name="elasticity"/>, 0 = never past it), and so on, dying away linearly.
    /// </summary>
    public static Vector3 Punch(Vector3 punch, float t, int swings, float elasticity)
    {
        if (!(t > 0f) || t >= 1f) return Vector3.Zero;
        float wave = MathF.Sin(MathF.PI * swings * t);
        if (wave < 0f) wave *= elasticity;
        return punch * (wave * (1f - t));
    }

    /// <summary>
    /// Draws the turning points of a shake into <paramref name="keys"/>[0..swings]: zero at both ends,
    /// and on each axis every swing points the other way from the last, its size cut by the cosine of a
    /// random angle within ±<paramref name="randomness"/> degrees (beyond 90 a swing may keep its side).
    /// </summary>
    public static void DrawShake(Vector3[] keys, int swings, Vector3 strength, float randomness, bool fadeOut)
    {
        float spread = Math.Clamp(randomness, 0f, 180f);
        var side = new Vector3(Side(), Side(), Side());
        keys[0] = Vector3.Zero;
        for (int i = 1; i < swings; i++)
        {
            float fade = fadeOut ? (swings - i) / (float)swings : 1f;
            side = new Vector3(Turn(side.X, spread), Turn(side.Y, spread), Turn(side.Z, spread));
            keys[i] = strength * side * fade;
        }
        keys[swings] = Vector3.Zero;
    }

    /// <summary>The shake offset at time t (0..1), moving straight between turning points.</summary>
    public static Vector3 Shake(Vector3[] keys, int swings, float t)
    {
        if (!(t > 0f) || t >= 1f) return Vector3.Zero;
        float x = t * swings;
        int i = Math.Min((int)x, swings - 1);
        return Vector3.Lerp(keys[i], keys[i + 1], x - i);
    }

    static float Side() => GameRandom.Value < 0.5f ? -1f : 1f;

    static float Turn(float previous, float spread)
    {
        float angle = GameRandom.Range(-spread, spread) * Mathf.Deg2Rad;
        return (previous < 0f ? 1f : -1f) * MathF.Cos(angle);
    }
}
