using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>A house creative drawn in UI: its card, icon, headline, line, call to action and the "Ad" badge.</summary>
public sealed class HouseCreativeView
{
    public Image? card;
    public Image? iconDisc;
    public Image? icon;
    public Label? headline;
    public Label? line;
    public Image? action;
    public Label? actionText;
    public Image? badge;
    public Label? badgeText;

    /// <summary>The creative shown last.</summary>
    public HouseCreative? Shown { get; private set; }

    /// <summary>A wide strip (banner): icon, two lines and the call to action side by side.</summary>
    public static HouseCreativeView Strip(UiRect parent, string name)
    {
        var view = new HouseCreativeView();
        var size = parent.SizeDelta;
        view.card = UiBuilder.Image(parent, name, Color.White, size, cornerRadius: MathF.Min(18, size.Y * 0.2f));
        view.card.Rect.Stretch();
        var card = view.card.Rect;
        float h = size.Y;
        view.iconDisc = UiBuilder.Image(card, "IconDisc", Color.White, new Vector2(h * 0.72f), UiAnchor.Left, new Vector2(h * 0.16f, 0), cornerRadius: h * 0.36f);
        view.icon = UiBuilder.Image(view.iconDisc.Rect, "Icon", Color.White, new Vector2(h * 0.5f));
        // A strip only a few lines of text tall: the headline and the call to action take most of its height.
        float textLeft = h * 1.02f, actionWidth = size.X * 0.24f;
        view.headline = UiBuilder.Label(card, "Headline", "", h * 0.36f, Color.White, TextAlign.Left,
            new Vector2(size.X - textLeft - actionWidth - h * 0.3f, h * 0.44f), UiAnchor.TopLeft, new Vector2(textLeft, -h * 0.08f));
        view.headline.GameObject.AddComponent<FitTextWidth>();
        view.line = UiBuilder.Label(card, "Line", "", h * 0.24f, Color.White.WithAlpha(0.85f), TextAlign.Left,
            new Vector2(size.X - textLeft - actionWidth - h * 0.3f, h * 0.34f), UiAnchor.BottomLeft, new Vector2(textLeft, h * 0.08f));
        view.line.GameObject.AddComponent<FitTextWidth>();
        view.action = UiBuilder.Image(card, "Action", Color.White, new Vector2(actionWidth, h * 0.6f), UiAnchor.Right, new Vector2(-h * 0.14f, 0),
            cornerRadius: h * 0.3f);
        view.actionText = UiBuilder.Label(view.action.Rect, "ActionText", "", h * 0.3f, Color.White);
        view.Badge(card, new Vector2(3, -3), h * 0.22f);
        return view;
    }

    /// <summary>A tall card (interstitial, rewarded video): big icon, headline, line and a wide call to action.</summary>
    public static HouseCreativeView Poster(UiRect parent, string name, Vector2 size)
    {
        var view = new HouseCreativeView();
        view.card = UiBuilder.Image(parent, name, Color.White, size, cornerRadius: 60);
        var card = view.card.Rect;
        view.iconDisc = UiBuilder.Image(card, "IconDisc", Color.White, new Vector2(300), UiAnchor.Top, new Vector2(0, -110), cornerRadius: 150);
        view.icon = UiBuilder.Image(view.iconDisc.Rect, "Icon", Color.White, new Vector2(200));
        view.headline = UiBuilder.Label(card, "Headline", "", 76, Color.White, TextAlign.Center, new Vector2(size.X - 80, 200), UiAnchor.Top,
            new Vector2(0, -450));
        view.line = UiBuilder.Label(card, "Line", "", 46, Color.White.WithAlpha(0.88f), TextAlign.Center, new Vector2(size.X - 120, 150), UiAnchor.Top,
            new Vector2(0, -650));
        view.action = UiBuilder.Image(card, "Action", Color.White, new Vector2(480, 130), UiAnchor.Bottom, new Vector2(0, 70), cornerRadius: 65);
        view.actionText = UiBuilder.Label(view.action.Rect, "ActionText", "", 60, Color.White);
        view.Badge(card, new Vector2(30, -30), 44);
        return view;
    }

    // The yellow "Ad" mark every house ad carries in its top-left corner.
    void Badge(UiRect card, Vector2 position, float fontSize)
    {
        badge = UiBuilder.Image(card, "AdBadge", SceneStyle.Sunny, new Vector2(fontSize * 1.9f, fontSize * 1.25f), UiAnchor.TopLeft, position,
            cornerRadius: fontSize * 0.3f);
        badgeText = UiBuilder.Label(badge, "AdBadgeText", "Ad", fontSize, SceneStyle.Ink);
    }

    /// <summary>Shows a creative: its colours, icon and words.</summary>
    public void Apply(HouseCreative creative)
    {
        Shown = creative;
        if (card is not null) card.Color = creative.Background;
        if (iconDisc is not null) iconDisc.Color = creative.Accent;
        if (icon is not null)
        {
            icon.Sprite = creative.Icon;
            icon.Color = Readable(creative.Accent);
        }
        if (headline is not null)
        {
            headline.Text = creative.Headline;
            headline.Color = Readable(creative.Background);
        }
        if (line is not null)
        {
            line.Text = creative.Line;
            line.Color = Readable(creative.Background).WithAlpha(0.85f);
        }
        if (action is not null) action.Color = creative.Accent;
        // The badge is yellow, and dark on a yellow card, so it always stands out.
        bool yellowCard = creative.Background == SceneStyle.Sunny;
        if (badge is not null) badge.Color = yellowCard ? SceneStyle.Ink : SceneStyle.Sunny;
        if (badgeText is not null) badgeText.Color = yellowCard ? SceneStyle.Sunny : SceneStyle.Ink;
        if (actionText is not null)
        {
            actionText.Text = creative.Action;
            actionText.Color = Readable(creative.Accent);
        }
    }

    // White on dark colours, ink on light ones.
    static Color Readable(Color background)
    {
        float luma = 0.299f * background.R + 0.587f * background.G + 0.114f * background.B;
        return luma > 0.62f ? SceneStyle.Ink : Color.White;
    }
}
