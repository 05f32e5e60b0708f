using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The ranges of what a player can hold, applied when the data is loaded and on every change; each
/// value put back into its range is logged. Counts stop below 2^30, so their doubled stored form
/// never overflows.
/// </summary>
public static class PlayerLimits
{
    /// <summary>The largest count the doubled stored form holds exactly.</summary>
    public const int MaxCount = (1 << 30) - 1;
    /// <summary>Hearts plus inventory hearts.</summary>
    public const int MaxHearts = 99_999;
    /// <summary>Daily allowances (free spins, video spins, free-token offers).</summary>
    public const int MaxAllowance = 1_000;

    /// <summary><paramref name="value"/> within [<paramref name="min"/>, <paramref name="max"/>]; a change is logged under <paramref name="what"/>.</summary>
    public static int Clamp(string what, int value, int min, int max)
    {
        int clamped = Math.Clamp(value, min, max);
        if (clamped != value) Log.Warning($"{what} {value} is out of range; clamped to {clamped}.");
        return clamped;
    }

    /// <summary>An instant in ticks: 0 (not set) up to the last representable instant.</summary>
    public static long ClampTicks(string what, long ticks)
    {
        long clamped = Math.Clamp(ticks, 0, DateTime.MaxValue.Ticks);
        if (clamped != ticks) Log.Warning($"{what} {ticks} is out of range; clamped to {clamped}.");
        return clamped;
    }

    /// <summary>Puts every field of a loaded record into its range.</summary>
    public static void ClampRecord(PlayerSaveData save)
    {
        save.PurpleTokenInWeek = Clamp("PurpleTokenInWeek", save.PurpleTokenInWeek, 0, MaxCount);
        save.YellowToken = Clamp("YellowToken", save.YellowToken, 0, MaxCount);
        save.HighScore = Clamp("HighScore", save.HighScore, 0, MaxCount);
        save.Level = Clamp("Level", save.Level, 1, MaxCount);
        save.NextLifeTime = ClampTicks("NextLifeTime", save.NextLifeTime);
        save.FreeSpinRemain = Clamp("FreeSpinRemain", save.FreeSpinRemain, 0, MaxAllowance);
        save.NextFreeSpin = ClampTicks("NextFreeSpin", save.NextFreeSpin);
        save.FreeWatchAdsSpinRemain = Clamp("FreeWatchAdsSpinRemain", save.FreeWatchAdsSpinRemain, 0, MaxAllowance);
        save.NextFreeToken = ClampTicks("NextFreeToken", save.NextFreeToken);
        save.FreeWatchAdsTokenRemain = Clamp("FreeWatchAdsTokenRemain", save.FreeWatchAdsTokenRemain, 0, MaxAllowance);
    }
}
