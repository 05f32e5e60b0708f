using System.Numerics;
using Skyhop.Engine;
using static Skyhop.Game.PanelParts;

namespace Skyhop.Game;

/// <summary>
/// The fortune wheel's panel over the home screen: the wheel with its eight segments, the pointer, the
/// free-spin and video-spin buttons below the wheel in portrait and beside it in landscape, and the
/// home screen's wheel button with its badge.
/// </summary>
public static class SpinPanelBuilder
{
    const float FrameSize = 920;
    const float DiskSize = 800;
    // What the panel covers around the screen's centre: in portrait the frame at (0, 40) with the ribbon
    // above and the buttons below; in landscape the frame at (-290, -40), scaled by 0.8, with the buttons
    // to its right.
    static readonly Vector2 PortraitMin = new(-FrameSize / 2, 40 - FrameSize / 2 - 210);
    static readonly Vector2 PortraitMax = new(FrameSize / 2, 40 + FrameSize / 2 + 108);
    static readonly Vector2 LandscapeMin = new(-290 - 0.8f * FrameSize / 2, -40 - 0.8f * FrameSize / 2);
    static readonly Vector2 LandscapeMax = new(-290 + 0.8f * (FrameSize / 2 + 570), -40 + 0.8f * (FrameSize / 2 + 108));
    const float TopBarReserve = 170;
    const float BannerReserve = 60;

    /// <summary>What each segment holds: kind, weight, multiplier range and factor (amount = factor × multiplier).</summary>
    public static readonly (RewardType Type, int Percent, int Low, int High, int Factor)[] Segments =
    [
        (RewardType.TOKEN, 20, 1, 5, 5),
        (RewardType.HEART, 20, 1, 2, 1),
        (RewardType.TOKEN, 15, 2, 6, 5),
        (RewardType.SPECIAL_GIFT, 5, 1, 1, 1),
        (RewardType.HEART, 15, 1, 3, 1),
        (RewardType.TOKEN, 10, 4, 10, 5),
        (RewardType.HEART, 10, 2, 4, 1),
        (RewardType.TOKEN, 5, 10, 20, 5),
    ];

    /// <summary>Builds the panel (hidden) under the canvas; <see cref="PanelSpin.instance"/> is the result.</summary>
    public static PanelSpin Build(Canvas canvas, OrientationManager orientation)
    {
        PanelSprites.EnsureRegistered();
        WheelSprites.EnsureRegistered();
        var root = UiBuilder.Group(canvas, "SpinPanel");
        var background = Backdrop(root, "SpinBackground");

        // The holder moves or shrinks the wheel and its buttons where the screen is too small for them.
        var fitHolder = UiBuilder.Group(root, "SpinFit");
        var fit = fitHolder.GameObject.AddComponent<ContentFit>(f =>
        {
            f.portraitMin = PortraitMin;
            f.portraitMax = PortraitMax;
            f.landscapeMin = LandscapeMin;
            f.landscapeMax = LandscapeMax;
            f.topReserve = TopBarReserve;
            f.bottomReserve = BannerReserve;
        });
        orientation.OnOrientationChanged.AddListener(fit.OnOrientationChanged);
        fit.OnOrientationChanged(Screen.Width < Screen.Height ? 1 : 0);

        var frame = UiBuilder.Node(fitHolder, "SpinFrame").Place(UiAnchor.Center, new Vector2(0, 40), new Vector2(FrameSize));
        var place = frame.GameObject.AddComponent<OrientationPosition>(p => p.positions = [new Vector3(0, 40, 0), new Vector3(-290, -40, 0)]);
        orientation.OnOrientationChanged.AddListener(place.OnOrientationChanged);
        // The frame takes the taps that miss the buttons, so nothing under the wheel reacts.
        UiBuilder.Image(frame, "Rim", Color.White, new Vector2(FrameSize), sprite: WheelSprites.Rim, raycastTarget: true);
        var turning = UiBuilder.Node(frame, "Rotation").Place(UiAnchor.Center, Vector2.Zero, new Vector2(DiskSize));
        var disk = turning.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = WheelSprites.Disk;
            i.RaycastTarget = false;
        });

        var items = new List<WheelItem>();
        var pictures = new UiRect[Segments.Length];
        var amounts = new UiRect[Segments.Length];
        for (int i = 0; i < Segments.Length; i++)
        {
            var s = Segments[i];
            var holder = UiBuilder.Node(frame, "Segment" + i).Place(UiAnchor.Center, Vector2.Zero, new Vector2(130));
            var sprite = s.Type switch
            {
                RewardType.HEART => GameSprites.Heart,
                RewardType.SPECIAL_GIFT => WheelSprites.Gift,
                _ => GameSprites.PurpleToken,
            };
            var picture = UiBuilder.Image(holder, "Picture", Color.White, new Vector2(118), sprite: sprite);
            Image? backup = null;
            if (s.Type == RewardType.TOKEN)
            {
                backup = UiBuilder.Image(holder, "HeartPicture", Color.White, new Vector2(118), sprite: GameSprites.Heart);
                backup.GameObject.SetActive(false);
            }
            var appear = holder.GameObject.AddComponent<UiSparkles>(f =>
            {
                f.sprite = PanelSprites.Star;
                f.colors = [Color.White, SceneStyle.Sunny];
                f.maxSparks = 6;
                f.burst = 4;
                f.rate = 12;
                f.speed = 160;
                f.size = 26;
                f.lifetime = 0.45f;
                f.gravity = 0;
            });
            var amountHolder = UiBuilder.Node(frame, "Amount" + i).Place(UiAnchor.Center, Vector2.Zero, new Vector2(160, 80));
            // A gift's own amount is never what it grants, so it shows none.
            Label? text = s.Type == RewardType.SPECIAL_GIFT ? null
                : UiParts.ShadowedLabel(amountHolder, "AmountText", "", SceneStyle.TextSize + 4, Color.White, new Vector2(160, 80), UiAnchor.Center, Vector2.Zero);
            pictures[i] = holder;
            amounts[i] = amountHolder;
            items.Add(new WheelItem
            {
                index = i,
                rewardType = s.Type,
                percent = s.Percent,
                randomAmount = (s.Low, s.High),
                factor = s.Factor,
                image = picture,
                backupImage = backup,
                text = text,
                appearFX = appear,
            });
        }
        // The gift bursts fly over the segments: [0] the segment's own kind, [1] the hearts of a gift.
        var tokenBurst = Burst(frame, "TokenGift", GameSprites.PurpleToken, [Color.White]);
        var heartBurst = Burst(frame, "HeartGift", GameSprites.Heart, [Color.White, Color.FromHex("#FFD6DE")]);
        foreach (var item in items)
            item.GiftEffects = item.rewardType == RewardType.HEART ? [heartBurst, heartBurst] : [tokenBurst, heartBurst];

        UiBuilder.Image(frame, "Hub", Color.White, new Vector2(150), sprite: WheelSprites.Hub);
        UiBuilder.Image(frame, "Pointer", Color.White, new Vector2(130), UiAnchor.Center, new Vector2(0, DiskSize / 2 + 10), sprite: WheelSprites.Pointer);
        var band = UiBuilder.Image(frame, "Ribbon", SceneStyle.Violet, new Vector2(560, 116), UiAnchor.Center, new Vector2(0, FrameSize / 2 + 50), cornerRadius: 58);
        UiBuilder.Image(band, "RibbonLip", VioletDark, new Vector2(560, 116), UiAnchor.Center, new Vector2(0, -10), cornerRadius: 58).Transform.SetAsFirstSibling();
        UiParts.ShadowedLabel(band, "Title", "DAILY SPIN", 64, Color.White, new Vector2(540, 100), UiAnchor.Center, new Vector2(0, 2));

        var panel = root.GameObject.AddComponent<PanelSpin>();
        var close = RoundButton(frame, "CloseSpin", PanelSprites.Close, SceneStyle.Coral, CoralDark, UiAnchor.Center,
            new Vector2(FrameSize / 2 - 40, FrameSize / 2 - 40), 112);
        close.OnClick += panel.Close;

        // Portrait: the two buttons side by side under the wheel; landscape: one above the other beside it.
        var portrait = UiBuilder.Group(frame, "PortraitButtons");
        var free0 = SpinButton(portrait, "FreeSpin", new Vector2(-235, -FrameSize / 2 - 130), new Vector2(440, 160), false, out var freeText0);
        var video0 = SpinButton(portrait, "VideoSpin", new Vector2(235, -FrameSize / 2 - 130), new Vector2(440, 160), true, out var videoText0);
        var landscape = UiBuilder.Group(frame, "LandscapeButtons");
        var free1 = SpinButton(landscape, "FreeSpin", new Vector2(FrameSize / 2 + 330, 110), new Vector2(480, 170), false, out var freeText1);
        var video1 = SpinButton(landscape, "VideoSpin", new Vector2(FrameSize / 2 + 330, -110), new Vector2(480, 170), true, out var videoText1);
        foreach (var b in new[] { free0, free1 }) b.OnClick += panel.OnSpinTap;
        foreach (var b in new[] { video0, video1 }) b.OnClick += panel.OnWatchAdsTap;

        var tick = frame.GameObject.AddComponent<AudioSource>();
        var wheel = frame.GameObject.AddComponent<FortuneWheel>(w =>
        {
            w.items = items;
            w.rotationRoot = turning.Transform;
            w.rotationSpeed = 260;
            w.spinCurve = SpinCurve.EaseOut();
            w.itemShowDelay = 0.08f;
            w.rotationSource = tick;
            w.spinBtn = [free0, free1];
            w.textButton = [freeText0, freeText1];
            w.watchAdstn = [video0, video1];
            w.textWatchAdsButton = [videoText0, videoText1];
        });
        frame.GameObject.AddComponent<WheelSpokes>(s =>
        {
            s.rotationRoot = turning.Transform;
            s.disk = disk;
            s.pictures = pictures;
            s.amounts = amounts;
        });

        panel.parentBG = frame.Transform;
        panel.background = background.GameObject;
        panel.fortuneWheel = wheel;
        panel.btnContainers = [portrait.GameObject, landscape.GameObject];
        // The bar with the hearts and tokens stays above the panel.
        panel.heartTxt = canvas.Transform.Find("TopBar")?.Find("Hearts")?.GameObject;
        panel.coinTxt = canvas.Transform.Find("TopBar")?.Find("Coins")?.GameObject;
        orientation.OnOrientationChanged.AddListener(panel.OnOrientationChanged);
        panel.OnOrientationChanged(Screen.Width < Screen.Height ? 1 : 0);

        tokenBurst.Transform.SetAsLastSibling();
        heartBurst.Transform.SetAsLastSibling();
        frame.GameObject.SetActive(false);
        background.GameObject.SetActive(false);
        return panel;
    }

    static UiSparkles Burst(UiRect parent, string name, string sprite, Color[] colors)
    {
        var node = UiBuilder.Node(parent, name).Place(UiAnchor.Center, Vector2.Zero, new Vector2(10));
        return node.GameObject.AddComponent<UiSparkles>(f =>
        {
            f.sprite = sprite;
            f.colors = colors;
            f.maxSparks = 24;
            f.burst = 24;
            f.rate = 0;
            f.speed = 900;
            f.size = 84;
            f.lifetime = 1.1f;
            f.gravity = -900;
        });
    }

    static ButtonExtend SpinButton(UiRect parent, string name, Vector2 position, Vector2 size, bool video, out Label label)
    {
        var face = video ? SceneStyle.Sky : SceneStyle.PlayGreen;
        var lip = video ? SkyDark : SceneStyle.PlayGreenDark;
        var button = WideButton(parent, name, FortuneWheel.TEXT_FREE_SPIN, face, lip, UiAnchor.Center, position, size, 54, out label);
        if (video)
        {
            // The video mark sits at the left of the face; the caption moves right to make room.
            var faceRect = label.Rect.Transform.Parent!.GameObject.GetComponent<UiRect>()!;
            UiBuilder.Image(faceRect, "VideoIcon", Color.White, new Vector2(84), UiAnchor.Left, new Vector2(26, 2), sprite: PanelSprites.Video);
            foreach (var l in faceRect.GetComponentsInChildren<Label>()) l.Rect.AnchoredPosition += new Vector2(44, 0);
        }
        return button;
    }

    /// <summary>The home screen's wheel button: opens the panel; a badge shows while a free spin is ready.</summary>
    public static Button HomeButton(UiRect home)
    {
        WheelSprites.EnsureRegistered();
        var corner = UiBuilder.Node(home, "WheelCorner").Place(UiAnchor.Right, new Vector2(-40, 330), new Vector2(160, 200));
        // The landscape screen is short: the wheel and the shop stand in a column under the tokens of the top bar, in from the
        // right edge, where the far pieces of the run (the level's flag pole) rise.
        // A nearly square screen is short too: the wheel moves down, clear of the tokens.
        corner.GameObject.AddComponent<LandscapeShift>(s =>
        {
            s.offset = new Vector2(-180, -70);
            s.squareOffset = new Vector2(0, -60);
        });
        var button = UiParts.IconButton(corner, "Wheel", WheelSprites.Disk, SceneStyle.Sunny, UiAnchor.Top, Vector2.Zero, 150);
        button.OnClick += () => PanelSpin.instance?.Open();
        UiParts.ShadowedLabel(corner, "WheelCaption", "SPIN", SceneStyle.SmallTextSize - 4, Color.White, new Vector2(160, 50), UiAnchor.Bottom, new Vector2(0, 0));
        var badge = UiBuilder.Image(button.Rect, "WheelBadge", SceneStyle.Coral, new Vector2(54), UiAnchor.TopRight, new Vector2(6, 6), cornerRadius: 27);
        UiBuilder.Label(badge, "BadgeText", "!", SceneStyle.SmallTextSize, Color.White);
        badge.GameObject.SetActive(false);
        corner.GameObject.AddComponent<SpinBadge>(b => b.badge = badge.GameObject);
        return button;
    }
}
