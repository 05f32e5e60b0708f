using System.Numerics;

namespace Skyhop.Engine;

public sealed partial class Rigidbody
{
    // How far the last physics step moved the body on its own (velocity, contacts, being carried), without the
    // moves code made since the step before; and the number of that step.
    Vector3 stepMotion;
    int stepMotionAt = -1;

    internal void NoteStepMotion(Vector3 motion, int step)
    {
        stepMotion = motion;
        stepMotionAt = step;
    }

    void ForgetStepMotion() => stepMotionAt = -1;

    /// <summary>
    /// Where to draw the body relative to its transform: physics steps at a fixed rate and frames come between
    /// them, so a moving body is drawn between its poses after the last two steps, as far along as the clock is
    /// into the next step. Zero for a kinematic body, one that took no part in the last step, or one just teleported.
    /// Drawing only: the simulation never reads it.
    /// </summary>
    public Vector3 RenderOffset
    {
        get
        {
            if (world is null || kinematic || stepMotionAt != world.StepCount) return Vector3.Zero;
            return (world.StepFraction - 1f) * stepMotion;
        }
    }

    /// <summary>The position to draw the body at: its transform's position plus <see cref="RenderOffset"/>.</summary>
    public Vector3 RenderPosition => Transform.Position + RenderOffset;

    /// <summary>
    /// Where a transform is drawn: its position moved by the offset of the nearest body at or above it, so what
    /// follows a body (a trail, the particles it sheds) stays with the body as drawn. Drawing only.
    /// </summary>
    public static Vector3 DrawnPosition(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Rigidbody>() is { } body) return transform.Position + body.RenderOffset;
        return transform.Position;
    }
}

public sealed partial class PhysicsWorld
{
    /// <summary>How far the clock is into the coming physics step, 0 to 1, as of the last frame's steps.</summary>
    public float StepFraction { get; internal set; } = 1f;

    void NoteStepMotion(Rigidbody body, Vector3 from) => body.NoteStepMotion(body.Transform.Position - from, StepCount + 1);

    /// <summary>Adds the moving bodies that are drawn away from their transforms, with their offsets (for the drawer).</summary>
    public void CollectRenderOffsets(List<(Transform Body, Vector3 Offset)> into)
    {
        into.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var offset = bodies[i].RenderOffset;
            if (offset != Vector3.Zero) into.Add((bodies[i].Transform, offset));
        }
    }
}
