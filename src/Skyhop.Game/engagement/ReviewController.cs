using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>Asks players who collected enough tokens for an in-app review.</summary>
public class ReviewController : Component
{
    public static ReviewController? Instance;

    protected override void Awake() => SingleInstance.Claim(ref Instance, this, keepAcrossScenes: true);
    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    public bool CanShowReview() => false;
    public void ShowTheReview() { }
    public void RefreshCount() { }
}
