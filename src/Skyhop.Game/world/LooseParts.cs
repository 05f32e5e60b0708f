using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// Crumbled parts in free fall. One that has fallen far below the level meets nothing any more (there is nothing
/// down there) and is lost in the haze, so its body and collider stop; putting the block back
/// (<see cref="Stone.ReAppear"/>) starts them again. Without this every block the run crumbled would fall on
/// for the rest of the level, and a long level would cost more per step the further the character went.
/// </summary>
internal sealed class LooseParts
{
    /// <summary>Below this height a falling part is gone: far under the death zone and beyond the fog.</summary>
    internal const float GoneBelowY = -100f;

    readonly List<Rigidbody> falling = new();

    public int Count => falling.Count;

    public void Watch(Rigidbody part)
    {
        if (!falling.Contains(part)) falling.Add(part);
    }

    /// <summary>Stops the parts that are gone; forgets the ones put back or destroyed.</summary>
    public void Update()
    {
        for (int i = falling.Count - 1; i >= 0; i--)
        {
            var part = falling[i];
            if (part.IsDestroyed || part.IsKinematic)
            {
                falling.RemoveAt(i);
                continue;
            }
            if (!part.IsActiveAndEnabled || part.Transform.Position.Y >= GoneBelowY) continue;
            part.Velocity = System.Numerics.Vector3.Zero;
            part.Enabled = false;
            if (part.GetComponent<Collider>() is { } collider) collider.Enabled = false;
            falling.RemoveAt(i);
        }
    }
}
