using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// Composes UI in code. Every helper makes a named object under a parent (any component of the parent
/// object: a canvas, an image, a rectangle...) and returns its main component; adjust placement
/// afterwards through <c>.Rect</c> (<see cref="UiRect.Place"/>, <see cref="UiRect.Stretch"/>).
/// Anchors default to the parent's centre, sizes and positions are in reference pixels, y up.
/// </summary>
/// <example><code>
/// var canvas = UiBuilder.Canvas("Hud", sortOrder: 1);
/// var home = UiBuilder.Panel(canvas, "HomePanel", new Color(0, 0, 0, 0.5f));
/// var play = UiBuilder.Button(home, "Play", "PLAY", new Vector2(420, 150), position: new Vector2(0, -300));
/// play.OnClick += manager.OnPlayGameTap;
/// UiBuilder.Label(canvas, "Score", "0", 96).Rect.Place(UiAnchor.Top, new Vector2(0, -80), new Vector2(600, 120));
/// </code></example>
public static class UiBuilder
{
    public static readonly Color DefaultPanelColor = new(0f, 0f, 0f, 0.6f);
    public static readonly Color DefaultTextColor = Color.White;
    public static readonly Color DefaultButtonTextColor = new(0.1f, 0.1f, 0.1f);
    public static readonly Color DefaultPlaceholderColor = new(0.5f, 0.5f, 0.5f);
    public static readonly Color DefaultTrackColor = new(0.2f, 0.2f, 0.2f);
    public static readonly Color DefaultFillColor = new(0.3f, 0.8f, 0.3f);

    /// <summary>A canvas covering the screen: a root object of the scene being built, or under a parent.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0, float matchWidthOrHeight = 0f, Vector2? referenceResolution = null, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UiRect>();
        return go.AddComponent<Canvas>(c =>
        {
            c.SortOrder = sortOrder;
            c.MatchWidthOrHeight = matchWidthOrHeight;
            if (referenceResolution is { } reference) c.ReferenceResolution = reference;
        });
    }

    /// <summary>An empty rectangle filling its parent, to group and place children.</summary>
    public static UiRect Group(Component parent, string name) => Node(parent, name).Stretch();

    /// <summary>A coloured rectangle filling its parent; it catches the pointer, so what lies beneath gets no taps.</summary>
    public static Image Panel(Component parent, string name, Color? color = null, float cornerRadius = 0f)
    {
        var rect = Node(parent, name).Stretch();
        return rect.GameObject.AddComponent<Image>(i =>
        {
            i.Color = color ?? DefaultPanelColor;
            i.CornerRadius = cornerRadius;
        });
    }

    /// <summary>An image of a colour (tinting a sprite when one is named).</summary>
    public static Image Image(Component parent, string name, Color color, Vector2 size, Vector2? anchor = null, Vector2 position = default,
        string? sprite = null, float cornerRadius = 0f, bool raycastTarget = false)
    {
        var rect = Node(parent, name).Place(anchor ?? UiAnchor.Center, position, size);
        return rect.GameObject.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.Sprite = sprite;
            i.CornerRadius = cornerRadius;
            i.RaycastTarget = raycastTarget;
        });
    }

    /// <summary>A label; without a size it fills its parent.</summary>
    public static Label Label(Component parent, string name, string text, float fontSize = 48f, Color? color = null,
        TextAlign alignment = TextAlign.Center, Vector2? size = null, Vector2? anchor = null, Vector2 position = default)
    {
        var rect = Node(parent, name);
        if (size is { } s) rect.Place(anchor ?? UiAnchor.Center, position, s);
        else rect.Stretch();
        return rect.GameObject.AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = fontSize;
            l.Color = color ?? DefaultTextColor;
            l.Alignment = alignment;
        });
    }

    /// <summary>A button: an image that catches the pointer, with a centred label child named "Label" (none when the caption is null).</summary>
    public static Button Button(Component parent, string name, string? caption, Vector2 size, Vector2? anchor = null, Vector2 position = default,
        Action? onClick = null, Color? color = null, Color? textColor = null, float fontSize = 48f, float cornerRadius = 24f, string? sprite = null)
    {
        var rect = Node(parent, name).Place(anchor ?? UiAnchor.Center, position, size);
        var image = rect.GameObject.AddComponent<Image>(i =>
        {
            i.Color = color ?? Color.White;
            i.CornerRadius = cornerRadius;
            i.Sprite = sprite;
        });
        var button = rect.GameObject.AddComponent<Button>(b => b.TargetGraphic = image);
        if (onClick is not null) button.OnClick += onClick;
        if (caption is not null) Label(rect, "Label", caption, fontSize, textColor ?? DefaultButtonTextColor);
        return button;
    }

    /// <summary>A text field: a background image with "Text" and "Placeholder" labels inset from its edges.</summary>
    public static TextInput TextInput(Component parent, string name, string placeholder, Vector2 size, Vector2? anchor = null, Vector2 position = default,
        bool isPassword = false, int characterLimit = 0, float fontSize = 40f, Color? background = null, Color? textColor = null, float cornerRadius = 16f)
    {
        var rect = Node(parent, name).Place(anchor ?? UiAnchor.Center, position, size);
        rect.GameObject.AddComponent<Image>(i =>
        {
            i.Color = background ?? Color.White;
            i.CornerRadius = cornerRadius;
        });
        float inset = fontSize * 0.5f;
        var text = Label(rect, "Text", "", fontSize, textColor ?? DefaultButtonTextColor, TextAlign.Left);
        text.WordWrap = false;
        text.Rect.Stretch(inset, 0f, inset, 0f);
        var hint = Label(rect, "Placeholder", placeholder, fontSize, DefaultPlaceholderColor, TextAlign.Left);
        hint.WordWrap = false;
        hint.Rect.Stretch(inset, 0f, inset, 0f);
        return rect.GameObject.AddComponent<TextInput>(t =>
        {
            t.TextLabel = text;
            t.PlaceholderLabel = hint;
            t.Placeholder = placeholder;
            t.IsPassword = isPassword;
            t.CharacterLimit = characterLimit;
        });
    }

    /// <summary>A slider: a track image, a "Fill Area" rectangle inset by <paramref name="inset"/> and a "Fill" image in it.</summary>
    public static Slider Slider(Component parent, string name, Vector2 size, Vector2? anchor = null, Vector2 position = default,
        float minValue = 0f, float maxValue = 1f, float value = 0f, Color? track = null, Color? fill = null, float inset = 0f, float cornerRadius = 0f)
    {
        var rect = Node(parent, name).Place(anchor ?? UiAnchor.Center, position, size);
        rect.GameObject.AddComponent<Image>(i =>
        {
            i.Color = track ?? DefaultTrackColor;
            i.CornerRadius = cornerRadius;
        });
        var area = Node(rect, "Fill Area").Stretch(inset, inset, inset, inset);
        var fillRect = Node(area, "Fill").Stretch();
        fillRect.GameObject.AddComponent<Image>(i =>
        {
            i.Color = fill ?? DefaultFillColor;
            i.CornerRadius = cornerRadius;
            i.RaycastTarget = false;
        });
        return rect.GameObject.AddComponent<Slider>(s =>
        {
            s.Fill = fillRect;
            s.MinValue = minValue;
            s.MaxValue = maxValue;
            s.SetValueWithoutNotify(value);
        });
    }

    /// <summary>A rectangle filling its parent that places its children in a grid.</summary>
    public static GridLayout Grid(Component parent, string name, Vector2 cellSize, int columns, Vector2 spacing = default, Padding padding = default)
    {
        var rect = Node(parent, name).Stretch();
        return rect.GameObject.AddComponent<GridLayout>(g =>
        {
            g.CellSize = cellSize;
            g.Columns = columns;
            g.Spacing = spacing;
            g.Padding = padding;
        });
    }

    /// <summary>A rectangle filling its parent that stacks its children.</summary>
    public static StackLayout Stack(Component parent, string name, bool vertical = true, float spacing = 0f, Padding padding = default,
        TextAlign childAlignment = TextAlign.TopLeft)
    {
        var rect = Node(parent, name).Stretch();
        return rect.GameObject.AddComponent<StackLayout>(s =>
        {
            s.Vertical = vertical;
            s.Spacing = spacing;
            s.Padding = padding;
            s.ChildAlignment = childAlignment;
        });
    }

    /// <summary>The fade group of a component's object (added when missing), set to an alpha.</summary>
    public static FadeGroup Fade(Component target, float alpha = 1f)
    {
        var group = target.GameObject.GetComponent<FadeGroup>() ?? target.GameObject.AddComponent<FadeGroup>();
        group.Alpha = alpha;
        return group;
    }

    /// <summary>A new object under the parent with a rectangle (centred, 100 × 100).</summary>
    public static UiRect Node(Component parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = new GameObject(name, parent.Transform);
        return go.AddComponent<UiRect>();
    }
}
