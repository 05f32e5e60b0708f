using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The invite panel: send the referral link through Messenger or the share sheet.</summary>
public class PanelInviteFriend : Component
{
}
