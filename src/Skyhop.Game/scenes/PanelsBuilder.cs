/*
 * Builds the heart and token panels in code and stores their components on the GameManager, which
 * opens them later. Build registers the icons, puts one OrientationManager on the canvas and calls
 * one method per panel. Such a method makes a backdrop, lays out a card with a ribbon, adds the
 * panel's component to the backdrop, ties button clicks to that component and leaves the backdrop
 * inactive. Layout that differs between portrait and landscape hangs on the shared
 * OrientationManager's event. OpenButtons comes after the panels and adds the plus and the chest
 * that call the manager.
 */
using System.Numerics;
using Skyhop.Engine;
using static Skyhop.Game.PanelParts;

namespace Skyhop.Game;

/// <summary>
/// The panels of the heart economy over the game screens: the continue and no-hearts popups, the
/// add-hearts panel, the heart shop, the invite panel, the inventory with its badge and the token
/// details, plus the buttons that open them; each follows the screen between portrait and landscape.
/// </summary>
public static class PanelsBuilder
{
    /// <summary>
    /// Shrinks a card for the short landscape screen. The invite panel uses it as it is, the two
    /// heart panels multiply it by their doubled holder scale, giving 1.52.
    /// </summary>
    const float LandscapeScale = 0.76f;

    /// <summary>Builds every panel under the canvas and hands them to the manager.</summary>
    public static void Build(Canvas canvas, GameManager manager)
    {
        // Has to come first, because the images and inline icons below refer to these sprites by
        // name.
        PanelSprites.EnsureRegistered();
        // The panels share this one manager and add their own listeners to it. It sits on the
        // canvas and not on a panel, so hiding a panel does not switch it off.
        var orientation = canvas.GameObject.AddComponent<OrientationManager>(o => o.rectTransform = canvas.GetComponent<UiRect>());

        // Later siblings are drawn over earlier ones, so the order of these calls is also the
        // stacking order: the heart shop, for example, lies above both popups.
        manager.popupContinue = ContinuePopup(canvas, orientation);
        manager.popupNoMoreHeart = NoMoreHeartPopup(canvas, orientation);
        manager.AddMoreLife = AddMoreLifePanel(canvas, orientation);
        manager.LifeShop = LifeShopPanel(canvas, orientation);
        manager.InviteFriend = InvitePanel(canvas, orientation);
        manager.Inventory = InventoryPanel(canvas, orientation);
        manager.popupCoinDetail = CoinDetailPopup(canvas, orientation);
        // Looks up the top bar's button layer and the home screen by name, so both must already be
        // under the canvas. A button whose place is not found is left out without an error.
        OpenButtons(canvas, manager);
        SpinPanelBuilder.Build(canvas, orientation);

        // The bar with the hearts and tokens stays readable above the dimmed panels.
        canvas.Transform.Find("TopBar")?.SetAsLastSibling();
    }

    // ---- after a death ----

    // The popup's area loses its bottom in landscape and the card shrinks, so the card and No Thanks
    // fit the short screen; in portrait the card sits a little above the middle.
    static readonly Vector2 PopupCardSize = new(880, 900);

    /// <summary>
    /// Fills the card from the top down, adds PopupContinue to the root and leaves the parts shared
    /// with the no-hearts popup to FinishPopup. The component has to exist before the Continue
    /// button can be tied to it.
    /// </summary>
    static PopupContinue ContinuePopup(Canvas canvas, OrientationManager orientation)
    {
        var root = PopupRoot(canvas, "ContinuePopup", orientation, out var area, out var card);
        var body = CardWithRibbon(card, "CardBody", "KEEP GOING?", SceneStyle.PlayGreen, SceneStyle.PlayGreenDark);

        // Positions count from the card's top edge, with negative y going down. In the 900 tall
        // card the badge covers 180 to 470, the best pill 500 to 590, the hint 600 to 660, and the
        // button, 60 above the bottom and 170 tall, starts at 670. Moving one of them means
        // checking its neighbours.
        UiBuilder.Label(body, "LevelCaption", "LEVEL REACHED", SceneStyle.SmallTextSize, SceneStyle.Ink.WithAlpha(0.6f), TextAlign.Center,
            new Vector2(600, 60), UiAnchor.Top, new Vector2(0, -110));
        // A corner radius of half the size makes a circle. The ring inside is 250 wide, which
        // leaves a rim of 20 around it.
        var badge = UiBuilder.Image(body, "LevelBadge", SceneStyle.Sunny, new Vector2(290), UiAnchor.Top, new Vector2(0, -180), cornerRadius: 145);
        UiBuilder.Image(badge, "Ring", Color.White.WithAlpha(0.35f), new Vector2(250), cornerRadius: 125);
        var score = UiParts.ShadowedLabel(badge, "Score", "0", 150, Color.White, new Vector2(280, 200), UiAnchor.Center, new Vector2(0, 4));
        var best = BestPill(body, new Vector2(0, -500));
        var next = UiBuilder.Label(body, "ContinueHint", "Play this level again for 1 " + Icon(GameSprites.Heart), SceneStyle.SmallTextSize - 4,
            SceneStyle.Ink.WithAlpha(0.7f), TextAlign.Center, new Vector2(760, 60), UiAnchor.Top, new Vector2(0, -600));
        // The hint ends just above the Continue button, so it is kept from catching taps.
        next.RaycastTarget = false;

        var popup = root.GameObject.AddComponent<PopupContinue>();
        var go = WideButton(body, "Continue", "CONTINUE  " + Icon(GameSprites.Heart), SceneStyle.PlayGreen, SceneStyle.PlayGreenDark,
            UiAnchor.Bottom, new Vector2(0, 60), new Vector2(640, 170), 70, out _);
        go.OnClick += popup.Click_Continue;
        return FinishPopup(root, area, card, body, popup, score, best, orientation);
    }

    /// <summary>
    /// The component added here is also a PopupContinue, which is why this popup can go through
    /// FinishPopup and be returned under that type. It offers three ways to get hearts in place of
    /// the single Continue button.
    /// </summary>
    static PopupContinue NoMoreHeartPopup(Canvas canvas, OrientationManager orientation)
    {
        var root = PopupRoot(canvas, "NoMoreHeartPopup", orientation, out var area, out var card);
        var body = CardWithRibbon(card, "CardBody", "OUT OF HEARTS", SceneStyle.Coral, CoralDark);

        UiBuilder.Image(body, "BrokenHeart", Color.White, new Vector2(150), UiAnchor.TopLeft, new Vector2(90, -110), sprite: PanelSprites.BrokenHeart);
        UiBuilder.Label(body, "LevelCaption", "LEVEL", SceneStyle.SmallTextSize, SceneStyle.Ink.WithAlpha(0.6f), TextAlign.Center,
            new Vector2(240, 56), UiAnchor.Top, new Vector2(0, -100));
        var score = UiParts.ShadowedLabel(body, "Score", "0", 130, SceneStyle.Coral, new Vector2(300, 150), UiAnchor.Top, new Vector2(0, -150));
        var best = BestPill(body, new Vector2(250, -160));

        var popup = root.GameObject.AddComponent<PopupNoMoreHeart>();
        var size = new Vector2(700, 140);
        // The three buttons are 140 tall and placed 165 apart, which leaves gaps of 25. The last
        // one ends at 810 of the card's 900.
        var video = WideButton(body, "WatchAds", Icon(PanelSprites.Video) + "  REPLAY FREE", SceneStyle.Sky, SkyDark, UiAnchor.Top,
            new Vector2(0, -340), size, 60, out _);
        video.OnClick += popup.Click_WatchAds;
        var shop = WideButton(body, "UseToken", "BUY HEARTS  " + Icon(GameSprites.PurpleToken), SceneStyle.Violet, VioletDark, UiAnchor.Top,
            new Vector2(0, -505), size, 60, out _);
        shop.OnClick += popup.Click_UseToken;
        var invite = WideButton(body, "InviteFriend", Icon(PanelSprites.Invite) + "  INVITE FRIENDS", SceneStyle.Sunny, SunnyDark, UiAnchor.Top,
            new Vector2(0, -670), size, 60, out _);
        invite.OnClick += popup.Click_InviteFriend;
        return FinishPopup(root, area, card, body, popup, score, best, orientation);
    }

    /// <summary>
    /// Nests root, area and card. The root dims the screen, the area is what the popup resizes when
    /// the screen turns, and the card is centred in the area, so it follows that change.
    /// </summary>
    static Image PopupRoot(Canvas canvas, string name, OrientationManager orientation, out UiRect area, out UiRect card)
    {
        var root = Backdrop(canvas, name);
        area = UiBuilder.Group(root, "PopupArea");
        card = UiBuilder.Node(area, "PopupBg").Place(UiAnchor.Center, Vector2.Zero, PopupCardSize);
        // The first position is for portrait and the second for landscape.
        var place = card.GameObject.AddComponent<OrientationPosition>(p => p.positions = [new Vector3(0, 60, 0), new Vector3(0, -140, 0)]);
        orientation.OnOrientationChanged.AddListener(place.OnOrientationChanged);
        return root;
    }

    /// <summary>
    /// Adds the Home and No Thanks buttons, hands the component its references and hides the popup.
    /// Call it last, once the card is filled and the component is on the root.
    /// </summary>
    static PopupContinue FinishPopup(Image root, UiRect area, UiRect card, UiRect body, PopupContinue popup, Label score, Label best,
        OrientationManager orientation)
    {
        // The positive offset from the top right corner lets the button stick out 34 over the
        // card's edges.
        var home = RoundButton(body, "ExitHome", GameSprites.Home, SceneStyle.Violet, VioletDark, UiAnchor.TopRight, new Vector2(34, 34), 112);
        home.OnClick += popup.Click_Home;

        // No Thanks hangs below the card, clear of the banner at the bottom of the screen, and grows in a moment after the count-up.
        var noThanks = WideButton(body, "NoThanks", "No Thanks", SceneStyle.Ink.WithAlpha(0.55f), SceneStyle.Ink.WithAlpha(0.8f),
            UiAnchor.Bottom, new Vector2(0, -66), new Vector2(440, 120), 50, out _);
        // With the pivot at its top, the button starts 66 below the card and grows downwards. With
        // the pivot at the bottom, its height of 120 would reach 54 back up into the card.
        noThanks.Rect.SetPivot(UiAnchor.Top);
        noThanks.OnClick += popup.Click_NoThanks;

        popup.textScore = score;
        popup.textBest = best;
        // The popup starts fully faded out and No Thanks at scale zero, so activating the root is
        // not enough to show them: the component has to bring both in.
        popup.canvasGroup = UiBuilder.Fade(root, 0f);
        popup.btnNoThanks = noThanks.GameObject;
        popup.btnNoThanksRect = noThanks.Rect;
        // These two fields hold different nodes: popupBg is the card itself, while poupBgRect is
        // the area around it. Passing the card for both would resize the card instead of the space
        // it is centred in.
        popup.popupBg = card.GameObject;
        popup.poupBgRect = area;
        noThanks.Transform.LocalScale = Vector3.Zero;
        orientation.OnOrientationChanged.AddListener(popup.OnOrientationChanged);
        root.GameObject.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Returns just the number's label, since the star and the caption stay fixed. The star ends 82
    /// from the left edge and the caption starts at 92; the number is aligned right, so it grows
    /// towards the caption.
    /// </summary>
    static Label BestPill(UiRect body, Vector2 position)
    {
        // The popup's best is the best level reached; the top bar's is the best score.
        var pill = UiBuilder.Image(body, "BestPill", SceneStyle.Ink, new Vector2(400, 90), UiAnchor.Top, position, cornerRadius: 45);
        UiBuilder.Image(pill, "Star", SceneStyle.Sunny, new Vector2(60), UiAnchor.Left, new Vector2(22, 0), sprite: PanelSprites.Star);
        UiBuilder.Label(pill, "BestCaption", "BEST LEVEL", SceneStyle.SmallTextSize - 6, SceneStyle.Sunny, TextAlign.Left,
            new Vector2(210, 70), UiAnchor.Left, new Vector2(92, 2));
        return UiBuilder.Label(pill, "Best", "0", SceneStyle.TextSize, Color.White, TextAlign.Right, new Vector2(100, 80), UiAnchor.Right, new Vector2(-28, 2));
    }

    // ---- hearts ----

    // These two panels open their content to half size, so the holder doubles it.
    static readonly Vector2 HeartCardSize = new(860, 960);

    /// <summary>
    /// The holder carries the scale for the orientation and the popup inside it the opening scale.
    /// Keeping them on separate nodes stops the opening animation and a turn of the screen from
    /// overwriting each other.
    /// </summary>
    static PanelAddMoreLife AddMoreLifePanel(Canvas canvas, OrientationManager orientation)
    {
        var root = Backdrop(canvas, "AddMoreLifePanel");
        // With the popup opened to 0.5, a holder scale of 2 shows the card at full size in
        // portrait, and 1.52 shows it at 0.76 in landscape.
        var holder = Holder(root, "Holder", HeartCardSize, orientation, 2f, 2f * LandscapeScale, 60);
        var popup = UiBuilder.Group(holder, "Popup");
        var body = CardWithRibbon(popup, "CardBody", "MORE HEARTS", SceneStyle.Coral, CoralDark);

        UiBuilder.Image(body, "BigHeart", Color.White, new Vector2(200), UiAnchor.Top, new Vector2(0, -95), sprite: GameSprites.Heart);
        var cooldown = CountdownRow(body, new Vector2(0, -310));

        // Added before the buttons, because their click handlers are methods of this component.
        var panel = root.GameObject.AddComponent<PanelAddMoreLife>(p =>
        {
            p.popup = popup.Transform;
            p.txtCooldown = cooldown;
        });
        var size = new Vector2(700, 140);
        // Here too the buttons follow each other every 165. The last one ends at 920 of the card's
        // 960, so a fourth would need a taller card.
        var video = WideButton(body, "WatchVideo", Icon(PanelSprites.Video) + "  WATCH VIDEO  +1 " + Icon(GameSprites.Heart), SceneStyle.Sky, SkyDark,
            UiAnchor.Top, new Vector2(0, -450), size, 56, out _);
        video.OnClick += panel.ClickWatchAds;
        var tokens = WideButton(body, "UseTokens", "USE TOKENS  " + Icon(GameSprites.PurpleToken), SceneStyle.Violet, VioletDark,
            UiAnchor.Top, new Vector2(0, -615), size, 56, out _);
        tokens.OnClick += panel.ClickUseToken;
        var invite = WideButton(body, "InviteFriends", Icon(PanelSprites.Invite) + "  INVITE FRIENDS", SceneStyle.Sunny, SunnyDark,
            UiAnchor.Top, new Vector2(0, -780), size, 56, out _);
        invite.OnClick += panel.ClickPanelInviteFriend;
        // The lambda supplies the argument that Close takes here; the panels whose Close needs
        // none pass the method itself.
        CloseButton(body, "CloseAddMoreLife", () => panel.Close(true));

        // The popup waits at scale zero for the opening to grow it, so activating the root alone
        // shows the backdrop without the card.
        popup.LocalScale = Vector3.Zero;
        root.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Built like the add-hearts panel, with the same doubled holder, but the component's fields
    /// are set at the end, since the price labels only exist once both offers are made.
    /// </summary>
    static PanelLifeShop LifeShopPanel(Canvas canvas, OrientationManager orientation)
    {
        var root = Backdrop(canvas, "LifeShopPanel");
        var holder = Holder(root, "Holder", HeartCardSize, orientation, 2f, 2f * LandscapeScale, 60);
        var popup = UiBuilder.Group(holder, "Popup");
        var body = CardWithRibbon(popup, "CardBody", "HEART SHOP", SceneStyle.Violet, VioletDark);

        UiBuilder.Label(body, "ShopHint", "Spend your Glimmer " + Icon(GameSprites.PurpleToken) + " on hearts", SceneStyle.SmallTextSize - 2,
            SceneStyle.Ink.WithAlpha(0.7f), TextAlign.Center, new Vector2(760, 60), UiAnchor.Top, new Vector2(0, -105));
        var cooldown = CountdownRow(body, new Vector2(0, -190));

        var panel = root.GameObject.AddComponent<PanelLifeShop>();
        // The tiles are 340 wide and centred 190 to either side of the middle, which leaves 40
        // between them.
        var one = Offer(body, "OneHeart", new Vector2(-190, -310), "1 HEART", 1, "BuyOne", out var onePrice);
        one.OnClick += panel.Click_BuyOne;
        // The 10 only picks the tile's picture and its "x10" text. What is bought and what it
        // costs is up to the panel, so a change here must be matched there.
        var fill = Offer(body, "FillHearts", new Vector2(190, -310), "FILL UP", 10, "FillLife", out var fillPrice);
        fill.OnClick += panel.Click_FillLife;
        UiBuilder.Label(body, "FillNote", "Hearts above 10 go to your inventory", SceneStyle.SmallTextSize - 8, SceneStyle.Ink.WithAlpha(0.55f),
            TextAlign.Center, new Vector2(760, 50), UiAnchor.Bottom, new Vector2(0, 50));
        CloseButton(body, "CloseLifeShop", () => panel.Close(true));

        panel.popup = popup.Transform;
        panel.txtCoolDown = cooldown;
        panel.txtBuyOneLife = onePrice;
        panel.txtRefillLife = fillPrice;
        popup.LocalScale = Vector3.Zero;
        root.GameObject.SetActive(false);
        return panel;
    }

    // A tile with hearts, their count and a green price button.
    static ButtonExtend Offer(UiRect body, string name, Vector2 position, string caption, int hearts, string buttonName, out Label price)
    {
        var tile = Inset(body, name, new Vector2(340, 520), UiAnchor.Top, position, 44).Rect;
        // A single heart gets one large picture. Any other count gets three, with the two smaller
        // ones made first so that the large one lies over them.
        if (hearts == 1)
            UiBuilder.Image(tile, "Heart", Color.White, new Vector2(170), UiAnchor.Top, new Vector2(0, -30), sprite: GameSprites.Heart);
        else
        {
            UiBuilder.Image(tile, "HeartBack", Color.White.WithAlpha(0.9f), new Vector2(130), UiAnchor.Top, new Vector2(-55, -28), sprite: GameSprites.Heart);
            UiBuilder.Image(tile, "HeartMid", Color.White.WithAlpha(0.95f), new Vector2(130), UiAnchor.Top, new Vector2(55, -28), sprite: GameSprites.Heart);
            UiBuilder.Image(tile, "Heart", Color.White, new Vector2(170), UiAnchor.Top, new Vector2(0, -50), sprite: GameSprites.Heart);
        }
        UiParts.ShadowedLabel(tile, "Count", "x" + hearts, 64, SceneStyle.Coral, new Vector2(300, 80), UiAnchor.Top, new Vector2(0, -205));
        UiBuilder.Label(tile, "Caption", caption, SceneStyle.SmallTextSize - 4, SceneStyle.Ink, TextAlign.Center, new Vector2(300, 56),
            UiAnchor.Top, new Vector2(0, -280));
        var button = WideButton(tile, buttonName, "", SceneStyle.PlayGreen, SceneStyle.PlayGreenDark, UiAnchor.Bottom, new Vector2(0, 26),
            new Vector2(290, 112), 52, out var blank);
        // WideButton hands back its label, and the label's parent is the button's face. The token
        // and price go on that face, beside the blank label. This relies on the label being a
        // direct child of a node with a UiRect.
        var face = blank.Rect.Transform.Parent!.GameObject.GetComponent<UiRect>()!;
        UiBuilder.Image(face, "Token", Color.White, new Vector2(72), UiAnchor.Left, new Vector2(24, 0), sprite: GameSprites.PurpleToken);
        // The shop writes the price itself when it first shows.
        price = UiParts.ShadowedLabel(face, "Price", "", 54, Color.White, new Vector2(170, 80), UiAnchor.Right, new Vector2(-28, 2), TextAlign.Right);
        // The button comes back without a click handler; the caller adds the one that fits the
        // offer.
        return button;
    }

    /// <summary>
    /// Used by the add-hearts panel and the heart shop. It returns the time label, which reads
    /// "MAX" until the panel holding it writes something else.
    /// </summary>
    static Label CountdownRow(UiRect body, Vector2 position)
    {
        var row = Inset(body, "CountdownRow", new Vector2(560, 96), UiAnchor.Top, position, 48);
        UiBuilder.Label(row, "NextCaption", "NEXT HEART", SceneStyle.SmallTextSize - 6, SceneStyle.Ink.WithAlpha(0.6f), TextAlign.Left,
            new Vector2(300, 70), UiAnchor.Left, new Vector2(36, 0));
        return UiBuilder.Label(row, "Cooldown", "MAX", SceneStyle.TextSize + 6, SceneStyle.Violet, TextAlign.Right, new Vector2(220, 80),
            UiAnchor.Right, new Vector2(-36, 2));
    }

    /// <summary>
    /// Unlike the two heart panels, this one sets its opening scale to 1, so its holder is not
    /// doubled: 1 in portrait and 0.76 in landscape.
    /// </summary>
    static PanelInviteFriend InvitePanel(Canvas canvas, OrientationManager orientation)
    {
        var root = Backdrop(canvas, "InviteFriendPanel");
        var holder = Holder(root, "Holder", new Vector2(820, 760), orientation, 1f, LandscapeScale, 40);
        var popup = UiBuilder.Group(holder, "Popup");
        var body = CardWithRibbon(popup, "CardBody", "INVITE FRIENDS", SceneStyle.Sunny, SunnyDark);
        UiBuilder.Image(body, "InviteIcon", SceneStyle.Sunny, new Vector2(150), UiAnchor.Top, new Vector2(0, -100), sprite: PanelSprites.Invite);
        UiBuilder.Label(body, "InviteText", "Send your link to friends: every friend who joins brings you " + Icon(GameSprites.Heart) + " hearts.",
            SceneStyle.SmallTextSize, SceneStyle.Ink, TextAlign.Center, new Vector2(700, 150), UiAnchor.Top, new Vector2(0, -260));
        var panel = root.GameObject.AddComponent<PanelInviteFriend>(p =>
        {
            p.popup = popup.Transform;
            p.openScale = 1f;
        });
        var size = new Vector2(620, 130);
        // Both buttons are placed from the bottom of the 760 tall card: Messenger covers 50 to 180
        // and this one 205 to 335. The text above ends 350 from the bottom, which leaves 15
        // between them.
        var share = WideButton(body, "Invite", Icon(PanelSprites.Invite) + "  SHARE MY LINK", SceneStyle.PlayGreen, SceneStyle.PlayGreenDark,
            UiAnchor.Bottom, new Vector2(0, 205), size, 56, out _);
        share.OnClick += panel.Click_InviteEmail;
        var messenger = WideButton(body, "Messenger", "MESSENGER", SceneStyle.Sky, SkyDark, UiAnchor.Bottom, new Vector2(0, 50), size, 56, out _);
        messenger.OnClick += panel.Click_InviteSocial;
        CloseButton(body, "CloseInvite", panel.Close);
        root.GameObject.SetActive(false);
        return panel;
    }

    // ---- inventory ----

    const float SlotSize = 130;
    /// <summary>
    /// Five slots of 130 with four gaps of 18 take 722, which fits the 800 that the content area
    /// has in the portrait card. Check this sum when changing the slot size, the gap or the
    /// columns.
    /// </summary>
    const float SlotGap = 18;

    static PanelInventory InventoryPanel(Canvas canvas, OrientationManager orientation)
    {
        var root = Backdrop(canvas, "InventoryPanel");
        var holder = UiBuilder.Node(root, "Holder").Place(UiAnchor.Center, Vector2.Zero, new Vector2(880, 1420));
        // The inventory changes the shape of its card between orientations, where the other card
        // panels use a holder scale. The slots keep their size and the wide landscape card has
        // room for more of them in a row.
        var fit = holder.GameObject.AddComponent<OrientationFit>(f =>
        {
            f.portraitSize = new Vector2(880, 1420);
            f.landscapeSize = new Vector2(1620, 800);
            f.fitMargin = 70;
        });
        var place = holder.GameObject.AddComponent<OrientationPosition>(p => p.positions = [new Vector3(0, -20, 0), new Vector3(0, -80, 0)]);
        orientation.OnOrientationChanged.AddListener(fit.OnOrientationChanged);
        orientation.OnOrientationChanged.AddListener(place.OnOrientationChanged);

        var popup = UiBuilder.Group(holder, "Popup");
        var body = CardWithRibbon(popup, "CardBody", "INVENTORY", SceneStyle.Coral, CoralDark);
        UiBuilder.Label(body, "InventoryHint", "Tap a heart to use it (up to 10 " + Icon(GameSprites.Heart) + ")", SceneStyle.SmallTextSize - 4,
            SceneStyle.Ink.WithAlpha(0.65f), TextAlign.Center, new Vector2(800, 60), UiAnchor.Top, new Vector2(0, -100));

        // The 180 kept free at the top clears the hint, which ends 160 below the card's top edge.
        var content = UiBuilder.Node(body, "InventoryContent").Stretch(40, 180, 40, 40);
        // Five columns suit the portrait card. The panel is given this grid and listens for turns
        // itself, so the count set here is a starting value.
        var grid = content.GameObject.AddComponent<GridLayout>(g =>
        {
            g.CellSize = new Vector2(SlotSize);
            g.Spacing = new Vector2(SlotGap);
            g.Columns = 5;
            g.ChildAlignment = TextAlign.Top;
        });

        // The template hangs under the root and not in the content node, so the grid does not lay
        // it out as a slot.
        var template = HeartSlot(root);
        var panel = root.GameObject.AddComponent<PanelInventory>(p =>
        {
            p.parentObject = root.GameObject;
            p.heartItem = template;
            p.inventoryContent = content.Transform;
            p.popup = popup.Transform;
            p.gridLayout = grid;
        });
        orientation.OnOrientationChanged.AddListener(panel.OnOrientationChanged);
        CloseButton(body, "CloseInventory", panel.Close);
        // Scale zero and an inactive root are the closed state that the opening starts from.
        popup.LocalScale = Vector3.Zero;
        root.GameObject.SetActive(false);
        return panel;
    }

    // The slot to copy: an inset with a faint heart shape, the full heart shown while it holds one.
    static HeartItem HeartSlot(Image root)
    {
        var slot = UiBuilder.Node(root, "HeartSlot").Place(UiAnchor.Center, Vector2.Zero, new Vector2(SlotSize));
        var face = slot.GameObject.AddComponent<Image>(i =>
        {
            i.Color = CardInset;
            i.CornerRadius = 34;
        });
        var button = slot.GameObject.AddComponent<ButtonExtend>(b => b.TargetGraphic = face);
        // The faint heart is about 81 wide and the full one about 96, so the full heart covers it
        // completely. Hiding imgHeart is enough to make the slot look empty.
        UiBuilder.Image(slot, "Empty", SceneStyle.Ink.WithAlpha(0.1f), new Vector2(SlotSize * 0.62f), sprite: GameSprites.Heart);
        var heart = UiBuilder.Image(slot, "Heart", Color.White, new Vector2(SlotSize * 0.74f), sprite: GameSprites.Heart);
        var item = slot.GameObject.AddComponent<HeartItem>(h => h.imgHeart = heart);
        button.OnClick += item.Using;
        // Only copies are meant to be seen, so the template itself stays inactive.
        slot.GameObject.SetActive(false);
        return item;
    }

    // ---- tokens ----

    static PopupCoinDetail CoinDetailPopup(Canvas canvas, OrientationManager orientation)
    {
        var root = Backdrop(canvas, "CoinDetailPopup");
        // Spans the screen's width; the popup narrows it in landscape.
        var rect = UiBuilder.Node(root, "CoinDetailRect");
        // The anchors span the parent's width at half its height, so a SizeDelta of 0 across means
        // exactly that width, while 760 is a real height. On a canvas 1080 wide the card inside,
        // inset by 70 on each side, comes out 940 wide.
        rect.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        rect.SizeDelta = new Vector2(0, 760);
        var card = UiBuilder.Group(rect, "Card").Stretch(70, 0, 70, 0);
        // This moves the card and leaves the outer rect alone, because the popup changes that rect
        // itself when the screen turns.
        var place = card.GameObject.AddComponent<OrientationPosition>(p => p.positions = [new Vector3(0, 0, 0), new Vector3(0, -90, 0)]);
        orientation.OnOrientationChanged.AddListener(place.OnOrientationChanged);
        var body = CardWithRibbon(card, "CardBody", "MY TOKENS", SceneStyle.Violet, VioletDark);

        var popup = root.GameObject.AddComponent<PopupCoinDetail>(p =>
        {
            p.rect = rect;
            p.canvasGroup = UiBuilder.Fade(root, 0f);
        });
        // The rows are 125 tall and 145 apart, so 20 stays free between them. The fourth ends at
        // 680 of the 760, and a fifth would not fit without more height.
        popup.lifeTimeGlimmerEarningsTxt = TokenRow(body, "LifeTime", "Glimmer, all time", -120);
        popup.glimmerEarningsTxt = TokenRow(body, "GlimmerWeek", "Glimmer this week", -265);
        popup.yellowTokenEarningsTxt = TokenRow(body, "YellowWeek", "Points this week", -410);
        popup.totalLeaderboardPointsTxt = TokenRow(body, "Leaderboard", "Leaderboard points", -555);
        orientation.OnOrientationChanged.AddListener(popup.OnOrientationChanged);
        CloseButton(body, "CloseCoinDetail", popup.Close);
        root.GameObject.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Makes one line with a fixed caption on the left and returns the number label on the right
    /// for the popup to fill. The number reads "0" until then.
    /// </summary>
    static Label TokenRow(UiRect body, string name, string caption, float y)
    {
        var row = UiBuilder.Node(body, name + "Row").SetAnchors(new Vector2(0, 1), new Vector2(1, 1)).SetPivot(UiAnchor.Top);
        row.AnchoredPosition = new Vector2(0, y);
        // The row is stretched between the card's sides, so -80 is not a width but the amount
        // taken off it: 40 at either end.
        row.SizeDelta = new Vector2(-80, 125);
        row.GameObject.AddComponent<Image>(i =>
        {
            i.Color = CardInset;
            i.CornerRadius = 40;
            i.RaycastTarget = false;
        });
        UiBuilder.Label(row, name + "Caption", caption, SceneStyle.SmallTextSize - 2, SceneStyle.Ink.WithAlpha(0.7f), TextAlign.Left,
            new Vector2(420, 80), UiAnchor.Left, new Vector2(36, 0));
        return UiBuilder.Label(row, name + "Text", "0", SceneStyle.TextSize, SceneStyle.Ink, TextAlign.Right, new Vector2(420, 90),
            UiAnchor.Right, new Vector2(-36, 2));
    }

    // ---- the buttons that open them ----

    static void OpenButtons(Canvas canvas, GameManager manager)
    {
        // A plus just under the right end of the hearts box opens the add-hearts panel; it clears the box and its refill countdown.
        // It hangs in the layer under the popups, at the hearts box's place.
        if (canvas.Transform.Find(TopBarBuilder.TopBarButtons)?.Find(TopBarBuilder.HeartsSlot)?.GameObject.GetComponent<UiRect>() is { } hearts)
        {
            // Anchored to the box's bottom right corner and 72 tall, the button spans 10 to 82
            // below the box. As a child of the box it moves along with it.
            var plus = RoundButton(hearts, "AddHearts", PanelSprites.Plus, SceneStyle.PlayGreen, SceneStyle.PlayGreenDark, UiAnchor.BottomRight,
                new Vector2(0, -82), 72);
            plus.OnClick += manager.OpenPanelAddMoreLife;
        }

        // The inventory chest on the home screen, with a badge counting the hearts waiting in it.
        if (canvas.Transform.Find("HomeScreen")?.GameObject.GetComponent<UiRect>() is not { } home) return;
        // Without a home screen the method has already returned, so the chest and its badge are
        // not made. A button that does not depend on the home screen belongs above that return.
        var chest = RoundButton(home, "Inventory", PanelSprites.Chest, SceneStyle.Cream, PanelParts.CardInset, UiAnchor.TopLeft,
            new Vector2(184, -190), 120);
        chest.OnClick += manager.OpenInventory;
        // The badge is a circle, 62 wide with a radius of 31, pushed 14 past the chest's top right
        // corner.
        var badge = UiBuilder.Image(chest.Rect, "Badge", SceneStyle.Coral, new Vector2(62), UiAnchor.TopRight, new Vector2(14, 14), cornerRadius: 31);
        var count = UiBuilder.Label(badge, "BadgeCount", "", 36, Color.White);
        badge.GameObject.SetActive(false);
        // The component sits on the chest and not on the badge, which starts inactive. That way it
        // is not switched off together with the badge it controls.
        chest.GameObject.AddComponent<NotificationIcon>(n =>
        {
            n.imgNotification = badge;
            n.txtCount = count;
        });
    }
}
