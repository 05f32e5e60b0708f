namespace Skyhop.Engine;

/// <summary>The curve a tween follows from its start (0) to its end (1).</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    /// <summary>Runs past the end and settles back (how far: the overshoot, 1.70158 by default).</summary>
    OutBack,
    /// <summary>Pulls back below the start before it goes.</summary>
    InBack,
    OutElastic,
    OutBounce,
    InOutSine,
}
