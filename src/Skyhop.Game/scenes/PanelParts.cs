using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>What the heart and token panels are made of: dimmed backdrops, cream cards with a ribbon, chunky buttons with the click sound.</summary>
public static class PanelParts
{
    public static readonly Color Card = SceneStyle.Cream;
    public static readonly Color CardInset = Color.FromHex("#F1E6D2");
    public static readonly Color CoralDark = Color.FromHex("#C94848");
    public static readonly Color SkyDark = Color.FromHex("#2A8FB8");
    public static readonly Color VioletDark = Color.FromHex("#5B34C4");
    public static readonly Color SunnyDark = Color.FromHex("#D99A12");
    public const float CardRadius = 64;

    /// <summary>A dimmed full-screen backdrop that takes every tap beneath it.</summary>
    public static Image Backdrop(Component parent, string name) => UiBuilder.Panel(parent, name, SceneStyle.Dim);

    /// <summary>An empty rectangle that holds a card, with its scale and position for each orientation.</summary>
    public static UiRect Holder(Component parent, string name, Vector2 size, OrientationManager orientation,
        float portraitScale, float landscapeScale, float landscapeDrop)
    {
        var holder = UiBuilder.Node(parent, name).Place(UiAnchor.Center, Vector2.Zero, size);
        var fit = holder.GameObject.AddComponent<OrientationFit>(f =>
        {
            f.portraitScale = portraitScale;
            f.landscapeScale = landscapeScale;
        });
        var position = holder.GameObject.AddComponent<OrientationPosition>(p => p.positions = [Vector3.Zero, new Vector3(0, -landscapeDrop, 0)]);
        orientation.OnOrientationChanged.AddListener(fit.OnOrientationChanged);
        orientation.OnOrientationChanged.AddListener(position.OnOrientationChanged);
        return holder;
    }

    /// <summary>A cream card filling its parent with a soft shadow and a coloured ribbon carrying the title across its top edge.</summary>
    public static UiRect CardWithRibbon(UiRect parent, string name, string title, Color ribbon, Color ribbonLip)
    {
        var card = UiBuilder.Group(parent, name);
        UiBuilder.Image(card, "Shadow", SceneStyle.Shadow, Vector2.One, cornerRadius: CardRadius).Rect.Stretch(-4, 18, -4, -26);
        UiBuilder.Image(card, "Face", Card, Vector2.One, cornerRadius: CardRadius, raycastTarget: true).Rect.Stretch();
        var ribbonSize = new Vector2(600, 128);
        UiBuilder.Image(card, "RibbonLip", ribbonLip, ribbonSize, UiAnchor.Top, new Vector2(0, 52), cornerRadius: 64);
        var band = UiBuilder.Image(card, "Ribbon", ribbon, ribbonSize, UiAnchor.Top, new Vector2(0, 64), cornerRadius: 64);
        UiParts.ShadowedLabel(band, "Title", title, 66, Color.White, new Vector2(580, 110), UiAnchor.Center, new Vector2(0, 2));
        return card;
    }

    /// <summary>A round coral button with a cross, sitting on a card's top-right corner.</summary>
    public static ButtonExtend CloseButton(UiRect card, string name, Action onClick)
    {
        var button = RoundButton(card, name, PanelSprites.Close, SceneStyle.Coral, CoralDark, UiAnchor.TopRight, new Vector2(34, 34), 112);
        button.OnClick += onClick;
        return button;
    }

    /// <summary>A round button with an icon on a coloured disc over a darker lip.</summary>
    public static ButtonExtend RoundButton(UiRect parent, string name, string sprite, Color face, Color lip, Vector2 anchor, Vector2 position, float size)
    {
        var button = Chunky(parent, name, new Vector2(size), anchor, position, face, lip, out var faceRect);
        UiBuilder.Image(faceRect, "Icon", Color.White, new Vector2(size * 0.58f), sprite: sprite);
        return button;
    }

    /// <summary>A wide button: caption (rich text allowed) on a coloured face over a darker lip; it plays the click sound.</summary>
    public static ButtonExtend WideButton(UiRect parent, string name, string caption, Color face, Color lip, Vector2 anchor, Vector2 position,
        Vector2 size, float fontSize, out Label label)
    {
        var button = Chunky(parent, name, size, anchor, position, face, lip, out var faceRect);
        label = UiParts.ShadowedLabel(faceRect, "Label", caption, fontSize, Color.White, size - new Vector2(40, 20), UiAnchor.Center, new Vector2(0, 2));
        return button;
    }

    static ButtonExtend Chunky(UiRect parent, string name, Vector2 size, Vector2 anchor, Vector2 position, Color face, Color lip, out UiRect faceRect)
    {
        var rect = UiBuilder.Node(parent, name).Place(anchor, position, size);
        var lipImage = rect.GameObject.AddComponent<Image>(i =>
        {
            i.Color = lip;
            i.CornerRadius = size.Y / 2f;
        });
        var button = rect.GameObject.AddComponent<ButtonExtend>(b => b.TargetGraphic = lipImage);
        var faceImage = UiBuilder.Image(rect, "Face", face, size, cornerRadius: size.Y / 2f);
        faceImage.Rect.Stretch(0, 0, 0, 12);
        UiBuilder.Image(faceImage.Rect, "Shine", Color.White.WithAlpha(0.16f), size, cornerRadius: size.Y / 2f).Rect.Stretch(size.Y * 0.25f, 8, size.Y * 0.25f, size.Y * 0.55f);
        faceRect = faceImage.Rect;
        return button;
    }

    /// <summary>A rounded, slightly darker box inside a card, for rows and tiles.</summary>
    public static Image Inset(UiRect parent, string name, Vector2 size, Vector2 anchor, Vector2 position, float radius = 36) =>
        UiBuilder.Image(parent, name, CardInset, size, anchor, position, cornerRadius: radius);

    /// <summary>Inline sprite markup for a label.</summary>
    public static string Icon(string sprite) => $"<sprite=\"{sprite}\" index=0>";
}
