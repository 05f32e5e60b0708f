/*
 * Builds the shop panel under a canvas, hides it and gives the home screen a button that opens it.
 * Build sets up the card and its two stacks, adds the PanelShop component, and lets FreeArea and
 * SupporterArea fill that component's fields while they create their nodes. FreeTile and Row make
 * the single tiles and rows and hand back the parts their callers wire up. The code here does
 * layout and wiring: taps go to PanelShop's handlers, and changes of orientation reach the panel
 * and its holder through listeners on the canvas's OrientationManager.
 */
using System.Numerics;
using Skyhop.Engine;
using static Skyhop.Game.PanelParts;

namespace Skyhop.Game;

/// <summary>
/// The shop panel over the game screens and its home-screen button: the free heart and free tokens for
/// a video, the supporter rows and the guest warning; the two areas stack in portrait and stand side by
/// side in landscape.
/// </summary>
public static class ShopBuilder
{
    // Each card leaves its ribbon clear of the top bar and its bottom clear of a banner.
    static readonly Vector2 PortraitCard = new(920, 1300);
    /// <summary>
    /// Fits the two areas side by side with little to spare: 820 + 40 + 820 = 1680 of the 1700
    /// width, and 100 + 520 + 20 = 640, the full height. A larger AreaSize, spacing or padding
    /// needs a larger card.
    /// </summary>
    static readonly Vector2 LandscapeCard = new(1700, 640);
    static readonly Vector3 PortraitOffset = new(0, -60, 0);
    static readonly Vector3 LandscapeOffset = new(0, -72, 0);
    /// <summary>
    /// Shared by both areas. Stacked in portrait they need 120 + 520 + 40 + 520 + 40 = 1240 of the
    /// card's 1300 height.
    /// </summary>
    static readonly Vector2 AreaSize = new(820, 520);
    static readonly Color Gold = Color.FromHex("#FFC93C");

    /// <summary>The supporter offer's product, caption and price (the platform's monthly pass).</summary>
    public const string OfferSku = "orvane.supporter.monthly";
    public const string OfferTitle = "Supporter Pass";
    public const string OfferPrice = "4.99";

    /// <summary>
    /// Call it after the home screen and the top bar exist under the canvas: both are looked up by
    /// name, and a missing one is skipped without an error. Each call builds another panel, so call
    /// it once per canvas.
    /// </summary>
    public static PanelShop Build(Canvas canvas)
    {
        PanelSprites.EnsureRegistered();
        ShopSprites.EnsureRegistered();
        // Reuses the manager the canvas already has, so everything on this canvas listens to the
        // same one; a canvas without one gets it here.
        var orientation = canvas.GetComponent<OrientationManager>() ?? canvas.GameObject.AddComponent<OrientationManager>(o => o.rectTransform = canvas.Rect);

        var root = Backdrop(canvas, "ShopPanel");
        var holder = UiBuilder.Node(root, "Holder").Place(UiAnchor.Center, new Vector2(PortraitOffset.X, PortraitOffset.Y), PortraitCard);
        // Portrait comes first, as in the containers list further down.
        var place = holder.GameObject.AddComponent<OrientationPosition>(p => p.positions = [PortraitOffset, LandscapeOffset]);
        orientation.OnOrientationChanged.AddListener(place.OnOrientationChanged);
        // The card changes its size between the layouts, not its scale, so texts and tiles keep
        // the same size in both.
        var fit = holder.GameObject.AddComponent<OrientationFit>(f =>
        {
            f.portraitSize = PortraitCard;
            f.landscapeSize = LandscapeCard;
            f.portraitScale = 1;
            f.landscapeScale = 1;
            f.fitMargin = 20;
        });
        orientation.OnOrientationChanged.AddListener(fit.OnOrientationChanged);
        var body = CardWithRibbon(holder, "CardBody", "SHOP", SceneStyle.Sky, SkyDark);

        var portrait = UiBuilder.Stack(body, "PortraitContainer", vertical: true, spacing: 40, padding: new Padding(0, 0, 120, 40), childAlignment: TextAlign.Top);
        var landscape = UiBuilder.Stack(body, "LandscapeContainer", vertical: false, spacing: 40, padding: new Padding(0, 0, 100, 20), childAlignment: TextAlign.Top);

        // Must exist before the areas are built, since they store their labels, groups and rows in
        // it and attach its click handlers.
        var panel = root.GameObject.AddComponent<PanelShop>();
        // Both areas start in the portrait stack and the landscape stack starts empty; the panel
        // receives the areas and both containers to arrange them by orientation.
        var free = FreeArea(portrait.Rect, panel);
        var supporter = SupporterArea(portrait.Rect, panel);
        panel.childs = [free.Transform, supporter.Transform];
        panel.containers = [portrait.Rect, landscape.Rect];
        panel.canvasGroup = UiBuilder.Fade(root, 0f);
        orientation.OnOrientationChanged.AddListener(panel.OnOrientationChanged);
        CloseButton(body, "CloseShop", panel.Close);
        // Comes after the building and wiring of the card; until it is opened the panel is both
        // inactive and at alpha 0.
        root.GameObject.SetActive(false);

        // Without a HomeScreen node, or with one that has no UiRect, the panel is still built and
        // returned, just without a button to open it.
        if (canvas.Transform.Find("HomeScreen")?.GameObject.GetComponent<UiRect>() is { } home) HomeButton(home, panel);
        // The bar with the hearts and tokens stays readable above the dimmed panel.
        canvas.Transform.Find("TopBar")?.SetAsLastSibling();
        return panel;
    }

    // Right of the screen, under the wheel's corner.
    static void HomeButton(UiRect home, PanelShop panel)
    {
        // The wheel's corner has the same size and stands at y 330, so the two are 230 apart with
        // a gap of 30. Move one and the other must be checked.
        var corner = UiBuilder.Node(home, "ShopCorner").Place(UiAnchor.Right, new Vector2(-40, 100), new Vector2(160, 200));
        // In landscape it stands under the wheel, in from the right edge; on a nearly square screen it makes room for the wheel above it.
        corner.GameObject.AddComponent<LandscapeShift>(s =>
        {
            // The same -180 as the wheel's corner uses, which keeps the two buttons in one column.
            s.offset = new Vector2(-180, -45);
            s.squareOffset = new Vector2(0, -40);
        });
        // The 150 button at the top and the 50 caption at the bottom fill the corner's 200 height
        // exactly.
        var button = UiParts.IconButton(corner, "Shop", ShopSprites.Bag, SceneStyle.Sky, UiAnchor.Top, Vector2.Zero, 150);
        button.OnClick += panel.Open;
        UiParts.ShadowedLabel(corner, "ShopCaption", "SHOP", SceneStyle.SmallTextSize - 4, Color.White, new Vector2(160, 50), UiAnchor.Bottom, Vector2.Zero);
    }

    static UiRect FreeArea(UiRect parent, PanelShop panel)
    {
        var area = UiBuilder.Node(parent, "FreeArea").Place(UiAnchor.Top, Vector2.Zero, AreaSize);
        UiBuilder.Label(area, "FreeCaption", "FREE WITH A VIDEO", SceneStyle.SmallTextSize - 2, SceneStyle.Ink.WithAlpha(0.6f), TextAlign.Center,
            new Vector2(800, 56), UiAnchor.Top, new Vector2(0, 0));
        // Tiles 390 wide at -205 and 205 span -400 to -10 and 10 to 400, leaving a gap of 20
        // inside the 820 area. The reward caption goes straight into the panel's field.
        var heart = FreeTile(area, "FreeHeart", new Vector2(-205, -66), GameSprites.Heart, out panel.heartRewardTxt, out var heartLine);
        heartLine.Text = PanelShop.TEXT_FREE;
        heart.button.OnClick += () => panel.Click_Free(0);
        var tokens = FreeTile(area, "FreeTokens", new Vector2(205, -66), GameSprites.PurpleToken, out panel.tokenRewardTxt, out var tokenLine);
        // The heart's line gets its fixed text here, while the tokens' line stays empty and is
        // handed to the panel as its cooldown text.
        panel.tokenCooldownTxt = tokenLine;
        tokens.button.OnClick += () => panel.Click_Free(1);
        // Keeps the order of the Click_Free indices: 0 is the heart, 1 the tokens.
        panel.freeList = [heart.group, tokens.group];
        return area;
    }

    // A tile: the reward's icon, its caption and a pill with the video icon and a short line.
    static (ButtonExtend button, FadeGroup group) FreeTile(UiRect area, string name, Vector2 position, string icon, out Label? caption, out Label line)
    {
        var rect = UiBuilder.Node(area, name).Place(UiAnchor.Top, position, new Vector2(390, 450));
        var face = rect.GameObject.AddComponent<Image>(i =>
        {
            i.Color = CardInset;
            i.CornerRadius = 44;
        });
        var button = rect.GameObject.AddComponent<ButtonExtend>(b => b.TargetGraphic = face);
        // Sits on the tile's own object, so its alpha covers the icon, caption and pill together.
        var group = UiBuilder.Fade(face, 1f);
        UiBuilder.Image(rect, "Icon", Color.White, new Vector2(170), UiAnchor.Top, new Vector2(0, -28), sprite: icon);
        caption = UiBuilder.Label(rect, "Caption", "", SceneStyle.SmallTextSize, SceneStyle.Ink, TextAlign.Center, new Vector2(360, 110),
            UiAnchor.Top, new Vector2(0, -200));
        var pill = UiBuilder.Image(rect, "VideoPill", SceneStyle.PlayGreen, new Vector2(320, 110), UiAnchor.Bottom, new Vector2(0, 28), cornerRadius: 55);
        UiBuilder.Image(pill, "VideoIcon", Color.White, new Vector2(72), UiAnchor.Left, new Vector2(26, 0), sprite: PanelSprites.Video);
        line = UiParts.ShadowedLabel(pill, "Line", "", SceneStyle.TextSize - 4, Color.White, new Vector2(210, 80), UiAnchor.Right, new Vector2(-24, 2));
        return (button, group);
    }

    static UiRect SupporterArea(UiRect parent, PanelShop panel)
    {
        var area = UiBuilder.Node(parent, "SupporterArea").Place(UiAnchor.Top, Vector2.Zero, AreaSize);
        UiBuilder.Label(area, "SupporterCaption", "ORVANE SUPPORTER", SceneStyle.SmallTextSize - 2, SceneStyle.Ink.WithAlpha(0.6f), TextAlign.Center,
            new Vector2(800, 56), UiAnchor.Top, Vector2.Zero);
        UiBuilder.Label(area, "SupporterPerks", "No banners, no breaks between runs", SceneStyle.SmallTextSize - 6, SceneStyle.Ink.WithAlpha(0.75f),
            TextAlign.Center, new Vector2(800, 50), UiAnchor.Top, new Vector2(0, -60));

        // Takes the same place as the offer row below, so the two would overlap if shown together.
        // This one is a plain status line: its button is switched off and has no handler.
        var status = Row(area, "SupporterStatus", new Vector2(0, -120), Gold, out var statusButton);
        status.SetIAP(0, "orvane.supporter", "Paid Supporter", "", IAPPackageType.SUBSCRIPTION_CASUAL);
        statusButton.Interactable = false;
        var offer = Row(area, "SupporterOffer", new Vector2(0, -120), SceneStyle.Violet, out var offerButton);
        offer.SetIAP(1, OfferSku, OfferTitle + " · monthly", OfferPrice, IAPPackageType.SUBSCRIPTION_CASUAL);
        offerButton.OnClick += panel.OnBuySubscriptionTap;
        // Each row's position in this list equals the index given to its SetIAP call, so reorder
        // both together.
        panel.items = [status, offer];

        // Starts 26 below the rows, which end at 120 + 220 = 340, and ends at 366 + 150 = 516,
        // just inside the area's 520.
        var warning = UiBuilder.Image(area, "GuestWarning", SceneStyle.Coral.WithAlpha(0.15f), new Vector2(780, 150), UiAnchor.Top, new Vector2(0, -366),
            cornerRadius: 36);
        UiBuilder.Label(warning, "GuestWarningText", "You play as a guest: sign in to keep your rewards and supporter status on your account.",
            SceneStyle.SmallTextSize - 6, PanelParts.CoralDark, TextAlign.Center, new Vector2(720, 130));
        // The panel gets the whole box, so switching this object hides the text with it.
        panel.titleWarning = warning.GameObject;
        return area;
    }

    // A supporter row: a crown on a coloured disc, the caption and the price line; the whole row is its button.
    static IAPItem Row(UiRect area, string name, Vector2 position, Color disc, out ButtonExtend button)
    {
        var rect = UiBuilder.Node(area, name).Place(UiAnchor.Top, position, new Vector2(780, 220));
        var face = rect.GameObject.AddComponent<Image>(i =>
        {
            i.Color = CardInset;
            i.CornerRadius = 48;
        });
        button = rect.GameObject.AddComponent<ButtonExtend>(b => b.TargetGraphic = face);
        var badge = UiBuilder.Image(rect, "Disc", disc, new Vector2(150), UiAnchor.Left, new Vector2(34, 0), cornerRadius: 75);
        UiBuilder.Image(badge, "Crown", Color.White, new Vector2(100), sprite: ShopSprites.Crown);
        // Starts at 210, which clears the disc (34 + 150 = 184), and ends at 750 of the row's 780
        // width.
        var title = UiBuilder.Label(rect, "Title", "", SceneStyle.TextSize - 4, SceneStyle.Ink, TextAlign.Left, new Vector2(540, 80),
            UiAnchor.TopLeft, new Vector2(210, -32));
        var price = UiBuilder.Label(rect, "Price", "", SceneStyle.TextSize, SceneStyle.Violet, TextAlign.Left, new Vector2(540, 80),
            UiAnchor.BottomLeft, new Vector2(210, 30));
        var group = UiBuilder.Fade(face, 1f);
        // Title and price are created empty and assigned here, before the caller's SetIAP supplies
        // their content.
        return rect.GameObject.AddComponent<IAPItem>(i =>
        {
            i.titleTxt = title;
            i.priceTxt = price;
            i.canvasGroup = group;
        });
    }
}
