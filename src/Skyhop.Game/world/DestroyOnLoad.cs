using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>Removes its object as soon as it first runs: for helpers that only matter while a piece is laid out.</summary>
public class DestroyOnLoad : Component
{
    protected override void Start() => Destroy(GameObject);
}
