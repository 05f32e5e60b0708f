using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>Scales a card down so that it fits its parent's rectangle (a landscape screen is short); it never grows it.</summary>
public class PosterFit : Component
{
    public Vector2 size;
    public float margin = 20;
    UiRect? rect;
    UiRect? parent;
    Vector2 fittedFor = new(-1);

    protected override void Awake()
    {
        rect = GetComponent<UiRect>();
        parent = Transform.Parent?.GameObject.GetComponent<UiRect>();
    }

    protected override void LateUpdate()
    {
        if (rect is null || parent is null || parent.Size == fittedFor || size.X <= 0 || size.Y <= 0) return;
        fittedFor = parent.Size;
        float scale = MathF.Min(1, MathF.Min((parent.Size.X - 2 * margin) / size.X, (parent.Size.Y - 2 * margin) / size.Y));
        rect.LocalScale = new Vector3(MathF.Max(scale, 0.1f), MathF.Max(scale, 0.1f), 1);
    }
}
