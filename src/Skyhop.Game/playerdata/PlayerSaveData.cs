namespace Skyhop.Game;

/// <summary>
/// The saved record: weekly token counters, best level, refill and spin times, daily allowances.
/// Every field holds the shifted value and is written to the save text under its own name; read and
/// write the plain value through the property of the same name.
/// </summary>
public sealed class PlayerSaveData
{
    // The field names and their order are the keys of the save text. Times are ticks on the game's UTC clock; 0 = not set.
    public int _purpleTokenInWeek;
    public int _yellowToken;
    public int _highScore;
    public int _level = BitShifting.ShiftInt(1);
    public long _nextLifeTime;
    public int _freeSpinRemain;
    public long _nextFreeSpin;
    public int _freeWatchAdsSpinRemain;
    public long _nextFreeToken;
    public int _freeWatchAdsTokenRemain;

    /// <summary>Purple tokens collected in the current leaderboard week.</summary>
    public int PurpleTokenInWeek { get => BitShifting.UnShiftInt(_purpleTokenInWeek); set => _purpleTokenInWeek = BitShifting.ShiftInt(value); }
    /// <summary>Yellow tokens collected in the current leaderboard week.</summary>
    public int YellowToken { get => BitShifting.UnShiftInt(_yellowToken); set => _yellowToken = BitShifting.ShiftInt(value); }
    /// <summary>Best level reached.</summary>
    public int HighScore { get => BitShifting.UnShiftInt(_highScore); set => _highScore = BitShifting.ShiftInt(value); }
    public int Level { get => BitShifting.UnShiftInt(_level); set => _level = BitShifting.ShiftInt(value); }
    /// <summary>Ticks of the instant the next heart arrives.</summary>
    public long NextLifeTime { get => BitShifting.UnShiftLong(_nextLifeTime); set => _nextLifeTime = BitShifting.ShiftLong(value); }
    public int FreeSpinRemain { get => BitShifting.UnShiftInt(_freeSpinRemain); set => _freeSpinRemain = BitShifting.ShiftInt(value); }
    /// <summary>Ticks of the instant the daily spin allowance renews.</summary>
    public long NextFreeSpin { get => BitShifting.UnShiftLong(_nextFreeSpin); set => _nextFreeSpin = BitShifting.ShiftLong(value); }
    public int FreeWatchAdsSpinRemain { get => BitShifting.UnShiftInt(_freeWatchAdsSpinRemain); set => _freeWatchAdsSpinRemain = BitShifting.ShiftInt(value); }
    /// <summary>Ticks of the instant the shop's daily free-token offer renews.</summary>
    public long NextFreeToken { get => BitShifting.UnShiftLong(_nextFreeToken); set => _nextFreeToken = BitShifting.ShiftLong(value); }
    public int FreeWatchAdsTokenRemain { get => BitShifting.UnShiftInt(_freeWatchAdsTokenRemain); set => _freeWatchAdsTokenRemain = BitShifting.ShiftInt(value); }
}
