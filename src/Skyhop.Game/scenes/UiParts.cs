using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>Small pieces the screens are made of: labels with a drop shadow, pills, round icon buttons.</summary>
public static class UiParts
{
    /// <summary>A label with a soft shadow below it that follows its text.</summary>
    public static Label ShadowedLabel(Component parent, string name, string text, float fontSize, Color color, Vector2 size, Vector2 anchor, Vector2 position,
        TextAlign alignment = TextAlign.Center)
    {
        var shadow = UiBuilder.Label(parent, name + "Shadow", text, fontSize, SceneStyle.Shadow, alignment, size, anchor, position + new Vector2(0, -fontSize * 0.06f));
        var label = UiBuilder.Label(parent, name, text, fontSize, color, alignment, size, anchor, position);
        shadow.GameObject.AddComponent<TextShadow>(s => s.source = label);
        return label;
    }

    /// <summary>A rounded, see-through box for the top bar; it does not catch the pointer.</summary>
    public static Image Pill(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        return UiBuilder.Image(parent, name, SceneStyle.PillDark, size, anchor, position, cornerRadius: size.Y / 2f);
    }

    /// <summary>A round button showing an icon sprite on a coloured disc.</summary>
    public static Button IconButton(Component parent, string name, string sprite, Color disc, Vector2 anchor, Vector2 position, float size = 120)
    {
        var button = UiBuilder.Button(parent, name, null, new Vector2(size), anchor, position, color: disc, cornerRadius: size / 2f);
        var icon = UiBuilder.Image(button.Rect, "Icon", Color.White, new Vector2(size * 0.62f), sprite: sprite);
        icon.RaycastTarget = false;
        return button;
    }

    /// <summary>A wide rounded button: a coloured face with its caption over a darker lip.</summary>
    public static Button BigButton(Component parent, string name, string caption, Color face, Color lip, Vector2 anchor, Vector2 position, Vector2 size, float fontSize)
    {
        var button = UiBuilder.Button(parent, name, null, size, anchor, position, color: lip, cornerRadius: size.Y / 2f);
        var faceImage = UiBuilder.Image(button.Rect, "Face", face, size, cornerRadius: size.Y / 2f);
        faceImage.Rect.Stretch(0, 0, 0, 14);
        UiBuilder.Label(faceImage.Rect, "Label", caption, fontSize, Color.White);
        return button;
    }
}
