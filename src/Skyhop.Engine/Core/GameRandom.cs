using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// The engine's seedable random numbers. One shared generator serves every draw so that a seed
/// and the same input give the same run.
/// </summary>
public static class GameRandom
{
    static Random generator = new(Environment.TickCount);

    /// <summary>Restarts the sequence from a seed.</summary>
    public static void Seed(int seed) => generator = new Random(seed);

    /// <summary>An integer in [min, max); returns min when max &lt;= min.</summary>
    public static int Range(int min, int max) => max <= min ? min : generator.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (float)(generator.Next(0, 16_777_217) / 16_777_216.0);

    /// <summary>A point inside the sphere of radius 1.</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }
}
