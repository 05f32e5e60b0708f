using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>Gathers every screen of a canvas under one root that keeps to the safe area.</summary>
public static class SafeAreaRoot
{
    public const string Name = "SafeArea";

    /// <summary>Moves the canvas's screens, in their drawing order, under a new root fitted by a <see cref="SafeArea"/>.</summary>
    public static SafeArea Wrap(Canvas canvas)
    {
        var screens = new List<Transform>(canvas.Transform.Children);
        var root = UiBuilder.Group(canvas, Name);
        foreach (var screen in screens) screen.SetParent(root.Transform, worldPositionStays: false);
        return root.GameObject.AddComponent<SafeArea>(s => s.rectTransform = root);
    }
}
