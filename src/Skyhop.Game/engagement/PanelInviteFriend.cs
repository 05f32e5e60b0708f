using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The invite panel: send the referral link through Messenger or the share sheet.</summary>
public class PanelInviteFriend : Component
{
    public void Open() => GameObject.SetActive(true);

    public void Close() => GameObject.SetActive(false);
}
