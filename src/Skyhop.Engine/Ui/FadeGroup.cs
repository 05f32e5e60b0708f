namespace Skyhop.Engine;

/// <summary>
/// Fades and switches the pointer for a whole subtree. Alphas multiply down the tree; a group that is
/// not interactable, does not block raycasts or is fully transparent lets the pointer pass through
/// its subtree.
/// </summary>
public sealed class FadeGroup : UiComponent
{
    float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = Mathf.Clamp01(value); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}
