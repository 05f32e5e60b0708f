using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>A platform that drops out of the world once the character steps into its zone.</summary>
public class FallPlat : Component
{
    const float FloorY = -10;
    float fallSpeed = 18;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag("Player")) Fall();
    }

    /// <summary>Falls to y = −10, slowly at first, and is destroyed there.</summary>
    public void Fall()
    {
        float duration = (Transform.Position.Y - FloorY) / fallSpeed;
        Log.Debug($"Time: {duration}");
        Transform.TweenMoveY(FloorY, duration).SetEase(Ease.InCubic).OnComplete(() => Destroy(GameObject));
    }
}
