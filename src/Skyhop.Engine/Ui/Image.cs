namespace Skyhop.Engine;

/// <summary>A filled rectangle: a colour, optionally a sprite tinted by it, rounded corners and a partial fill.</summary>
public sealed class Image : Graphic
{
    float fillAmount = 1f;

    public Image() => RaycastTarget = true;

    /// <summary>The name of a sprite in the <see cref="SpriteLibrary"/>; null draws the plain colour.</summary>
    public string? Sprite { get; set; }

    /// <summary>Corner radius in reference pixels.</summary>
    public float CornerRadius { get; set; }

    public ImageFill Fill { get; set; }

    /// <summary>Turn of a sprite about its rectangle's centre, in degrees counterclockwise; plain colours are drawn unturned.</summary>
    public float Rotation { get; set; }

    /// <summary>The drawn part, 0..1, when <see cref="Fill"/> is not None.</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = Mathf.Clamp01(value); }

    /// <summary>The corner radius in screen pixels.</summary>
    public float ScreenCornerRadius => CornerRadius * MathF.Min(Rect.ScreenScale.X, Rect.ScreenScale.Y);

    /// <summary>The part of the screen rectangle a horizontal fill covers (the whole rectangle otherwise).</summary>
    public Rect FilledRect
    {
        get
        {
            var r = Rect.ScreenRect;
            return Fill == ImageFill.Horizontal ? r with { Width = r.Width * fillAmount } : r;
        }
    }

    /// <summary>The sprite this image names, when it is registered.</summary>
    public bool TryGetSprite(out Sprite sprite)
    {
        if (Sprite is { } name && SpriteLibrary.TryGet(name, out sprite)) return true;
        sprite = null!;
        return false;
    }
}
