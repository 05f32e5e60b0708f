namespace Skyhop.Engine;

/// <summary>A shape that touches other shapes; a trigger reports overlaps instead of blocking.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
