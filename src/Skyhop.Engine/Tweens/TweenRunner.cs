namespace Skyhop.Engine;

/// <summary>Advances every running tween once per frame.</summary>
public sealed class TweenRunner
{
    internal TweenRunner(Runtime runtime) { }

    internal void Update(float scaledDelta, float unscaledDelta) { }
}
