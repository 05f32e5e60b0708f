namespace Skyhop.Game;

/// <summary>
/// The account record sent by the server at start (id, purple-token total, hearts, supporter tier) with
/// the changes not yet reported back. Numbers and texts are held shifted; kept in memory only.
/// </summary>
public sealed class UserData
{
    byte[] _userID;
    int _token;
    int _heart;
    byte[] _memo = [];
    int _difToken;
    int _difHeart;
    int _supporterLevel;
    byte[]? _tierExpired;

    /// <summary>Level at which the latest token was picked up; 0 when none.</summary>
    public int LevelGetToken;

    public UserData(string userID, int token, int heart, int supporterLevel, string? tierExpired)
    {
        _userID = BitShifting.ShiftString(userID);
        _token = BitShifting.ShiftInt(token);
        _heart = BitShifting.ShiftInt(heart);
        _supporterLevel = BitShifting.ShiftInt(supporterLevel);
        if (!string.IsNullOrEmpty(tierExpired)) _tierExpired = BitShifting.ShiftString(tierExpired);
    }

    /// <summary>The server's id of the user ("Local User" for a guest).</summary>
    public string UserID { get => BitShifting.UnShiftString(_userID); set => _userID = BitShifting.ShiftString(value); }

    /// <summary>Purple-token total. Writing it adds the change to <see cref="DifToken"/>.</summary>
    public int Token
    {
        get => BitShifting.UnShiftInt(_token);
        set
        {
            // Summed so that two writes before the next report both reach the server.
            DifToken += value - Token;
            _token = BitShifting.ShiftInt(value);
        }
    }

    /// <summary>Hearts of the account; above 10 until the facade's Heart next reads it.</summary>
    public int Heart { get => BitShifting.UnShiftInt(_heart); set => _heart = BitShifting.ShiftInt(value); }

    /// <summary>Reason of the latest change to report ("Token from play", "Watch Ads", "GamePurchase", "Spin").</summary>
    public string Memo
    {
        get => BitShifting.UnShiftString(_memo);
        set
        {
            // The same reason again (every token picked up in play) takes the bytes it had; they are never changed in place.
            if (lastMemo is not null && string.Equals(value, lastMemo, StringComparison.Ordinal))
            {
                _memo = lastMemoBytes;
                return;
            }
            _memo = BitShifting.ShiftString(value);
            if (_memo.Length == 0) return;
            lastMemo = value;
            lastMemoBytes = _memo;
        }
    }

    string? lastMemo;
    byte[] lastMemoBytes = [];

    /// <summary>Purple-token change not yet reported.</summary>
    public int DifToken { get => BitShifting.UnShiftInt(_difToken); set => _difToken = BitShifting.ShiftInt(value); }

    /// <summary>Heart change not yet reported.</summary>
    public int DifHeart { get => BitShifting.UnShiftInt(_difHeart); set => _difHeart = BitShifting.ShiftInt(value); }

    /// <summary>The account's supporter tier (0 for a guest).</summary>
    public int SupporterLevel => BitShifting.UnShiftInt(_supporterLevel);

    /// <summary>Expiry of the supporter tier as the server wrote it; empty when it sent none.</summary>
    public string TierExpired => BitShifting.UnShiftString(_tierExpired);

    /// <summary>Replaces the tier and, when <paramref name="tierExpired"/> is not empty, its expiry.</summary>
    public void UpdateTier(int supporterLevel, string? tierExpired)
    {
        _supporterLevel = BitShifting.ShiftInt(supporterLevel);
        if (!string.IsNullOrEmpty(tierExpired)) _tierExpired = BitShifting.ShiftString(tierExpired);
    }
}
