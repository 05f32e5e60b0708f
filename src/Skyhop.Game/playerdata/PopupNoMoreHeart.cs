namespace Skyhop.Game;

/// <summary>The popup after a death with no heart left; adds a rewarded video, the heart shop and invitations.</summary>
public class PopupNoMoreHeart : PopupContinue
{
}
