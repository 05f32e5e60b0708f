using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>Places a back-and-forth mover at a chosen point of its swing: out to +distance, back to −distance, home.</summary>
static class SwingPhase
{
    /// <summary>Moves <paramref name="transform"/> to <paramref name="fraction"/> of the swing; true when it is on its way back.</summary>
    public static bool Place(Transform transform, Vector3 start, Vector3 axis, float distance, float fraction, out Vector3 destination)
    {
        float f = fraction - MathF.Floor(fraction);
        float s = f * 4 * distance;
        float offset;
        bool back;
        if (s < distance) { offset = s; back = false; }
        else if (s < 3 * distance) { offset = 2 * distance - s; back = true; }
        else { offset = s - 4 * distance; back = false; }
        transform.Position = start;
        transform.Translate(axis * offset);
        destination = back ? -axis : axis;
        return back;
    }
}
