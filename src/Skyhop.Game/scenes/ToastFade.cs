using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>Fades the toast box in as it slides down to its place and out as it slides back, so its hidden place may lie over other screens.</summary>
public class ToastFade : Component
{
    public UiRect? box;
    public FadeGroup? group;

    protected override void LateUpdate()
    {
        if (box is null || group is null) return;
        group.Alpha = 1f - Mathf.Clamp01(box.AnchoredPosition.Y / Toast.HiddenY);
    }
}
