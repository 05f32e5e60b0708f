namespace Skyhop.Game;

/// <summary>One report of changes to the server ("UpdateUser"), carrying the whole save text.</summary>
public sealed class UserInfor
{
    public string UserID = "";
    /// <summary>Purple tokens gained since the last report.</summary>
    public int Token;
    /// <summary>Yellow tokens gained since the last report.</summary>
    public int YellowToken;
    /// <summary>Heart change since the last report.</summary>
    public int Heart;
    /// <summary>ASCII bytes of the save text.</summary>
    public byte[] GameSave = [];
    public string Memo = "";
    /// <summary>Level at which the tokens were collected; 0 otherwise.</summary>
    public int Level;
    /// <summary>Stays the same when this report is sent again after a lost answer, so the server applies it once.</summary>
    public string ReportId = "";
}
