/*
 * Selects what Tween reads in Begin and writes in Apply.
 */
namespace Skyhop.Engine;

/// <summary>What a tween drives.</summary>
internal enum TweenKind
{
    Float,
    /// <summary>
    /// Apply writes nothing; Finish runs the action.
    /// </summary>
    Call,
    Scale,
    Move,
    LocalMove,
    MoveAxis,
    LocalMoveAxis,
    Rotate,
    LocalRotate,
    PunchScale,
    ShakePosition,
    ShakeRotation,
}
