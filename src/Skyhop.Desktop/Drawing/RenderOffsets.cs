using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Desktop;

/// <summary>
/// The moving bodies of one drawn frame with the offsets they are drawn at (between their last two physics
/// steps); a mesh under one of them is drawn moved by its offset.
/// </summary>
sealed class RenderOffsets
{
    readonly List<(Transform Body, Vector3 Offset)> bodies = new();

    public void Begin(Runtime runtime) => runtime.Physics.CollectRenderOffsets(bodies);

    /// <summary>The offset of the nearest moving body at or above this transform; zero when there is none.</summary>
    public Vector3 For(Transform transform)
    {
        if (bodies.Count == 0) return Vector3.Zero;
        for (var t = transform; t is not null; t = t.Parent)
            for (int i = 0; i < bodies.Count; i++)
                if (ReferenceEquals(bodies[i].Body, t)) return bodies[i].Offset;
        return Vector3.Zero;
    }
}
