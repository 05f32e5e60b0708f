/*
 * Builds a share dialog and a rating dialog on a canvas and leaves both hidden. Each has a
 * backdrop root carrying the panel component, a holder that is scaled per orientation, and inside
 * it a popup that starts at zero scale. The buttons call straight into the panel, so the panel is
 * created before they are wired. Build drops the returned panels; other code reaches them through
 * the static instance fields, which point at the dialogs built last.
 */
using System.Numerics;
using Skyhop.Engine;
using static Skyhop.Game.PanelParts;

namespace Skyhop.Game;

/// <summary>The desktop's stand-ins drawn by the game: the share dialog and the rating dialog, over every panel.</summary>
public static class EngagementDialogsBuilder
{
    public static void Build(Canvas canvas)
    {
        // Comes before the dialogs because the rating stars are drawn with PanelSprites.Star.
        PanelSprites.EnsureRegistered();
        ShareDialog(canvas);
        RatingDialog(canvas);
    }

    static PanelShareSheet ShareDialog(Canvas canvas)
    {
        var root = Backdrop(canvas, "ShareDialog");
        // Holder and popup are separate nodes so that the orientation scale and the popup's own
        // scale multiply instead of overwriting each other: at 0.8 the 900-high holder covers 720
        // units in landscape.
        var holder = UiBuilder.Node(root, "Holder").Place(UiAnchor.Center, Vector2.Zero, new Vector2(860, 900));
        var fit = holder.GameObject.AddComponent<OrientationFit>(f =>
        {
            f.portraitScale = 1f;
            f.landscapeScale = 0.8f;
        });
        // Without an OrientationManager on the canvas no listener is added, and nothing here tells
        // the fit about a turn.
        canvas.GetComponent<OrientationManager>()?.OnOrientationChanged.AddListener(fit.OnOrientationChanged);
        var popup = UiBuilder.Group(holder, "Popup");
        var body = CardWithRibbon(popup, "CardBody", "SHARE", SceneStyle.PlayGreen, SceneStyle.PlayGreenDark);
        var title = UiBuilder.Label(body, "ShareTitle", "", SceneStyle.TextSize, SceneStyle.Ink, TextAlign.Center, new Vector2(760, 70), UiAnchor.Top,
            new Vector2(0, -100));
        var message = Inset(body, "MessageBox", new Vector2(760, 190), UiAnchor.Top, new Vector2(0, -180));
        var text = UiBuilder.Label(message, "ShareMessage", "", SceneStyle.SmallTextSize - 6, SceneStyle.Ink.WithAlpha(0.8f), TextAlign.Center);
        // The insets leave the message 712 by 166 units inside the 760 by 190 box.
        text.Rect.Stretch(24, 12, 24, 12);
        var panel = root.GameObject.AddComponent<PanelShareSheet>(p =>
        {
            p.popup = popup.Transform;
            p.txtTitle = title;
            p.txtMessage = text;
        });
        // Both share buttons use this size; their offsets lie 155 apart, which leaves a gap of 25
        // between them.
        var size = new Vector2(640, 130);
        var copy = WideButton(body, "CopyLink", "Copy link", SceneStyle.Violet, VioletDark, UiAnchor.Top, new Vector2(0, -410), size, 56, out _);
        copy.OnClick += panel.ClickCopyLink;
        var mail = WideButton(body, "SendMail", "Send by e-mail", SceneStyle.Sky, SkyDark, UiAnchor.Top, new Vector2(0, -565), size, 56, out _);
        mail.OnClick += panel.ClickSendMail;
        var cancel = WideButton(body, "CancelShare", "Cancel", SceneStyle.Ink.WithAlpha(0.55f), SceneStyle.Ink.WithAlpha(0.8f), UiAnchor.Bottom,
            new Vector2(0, 50), new Vector2(400, 120), 52, out _);
        cancel.OnClick += panel.ClickCancel;
        // Activating the root alone shows only the backdrop; the popup must also be scaled up from
        // zero.
        popup.LocalScale = Vector3.Zero;
        // Hidden before it first wakes, so the scene names it the dialog in use here.
        PanelShareSheet.instance = panel;
        root.GameObject.SetActive(false);
        return panel;
    }

    static PanelRating RatingDialog(Canvas canvas)
    {
        var root = Backdrop(canvas, "RatingDialog");
        var holder = UiBuilder.Node(root, "Holder").Place(UiAnchor.Center, Vector2.Zero, new Vector2(860, 660));
        var fit = holder.GameObject.AddComponent<OrientationFit>(f =>
        {
            f.portraitScale = 1f;
            f.landscapeScale = 0.85f;
        });
        canvas.GetComponent<OrientationManager>()?.OnOrientationChanged.AddListener(fit.OnOrientationChanged);
        var popup = UiBuilder.Group(holder, "Popup");
        var body = CardWithRibbon(popup, "CardBody", "RATE SKYHOP", SceneStyle.Sunny, SunnyDark);
        UiBuilder.Label(body, "RateHint", "How many stars would you give Skyhop?", SceneStyle.SmallTextSize, SceneStyle.Ink, TextAlign.Center,
            new Vector2(760, 60), UiAnchor.Top, new Vector2(0, -110));

        // The panel exists before its stars because each star's click handler captures it; the
        // star images are handed over after the loop.
        var panel = root.GameObject.AddComponent<PanelRating>(p =>
        {
            p.popup = popup.Transform;
            p.starOn = SceneStyle.Sunny;
            p.starOff = SceneStyle.Ink.WithAlpha(0.15f);
        });
        var stars = new Image[5];
        for (int i = 0; i < 5; i++)
        {
            // A fresh variable per pass gives each handler its own rating from 1 to 5. Capturing i
            // would share one variable, which is 5 once the loop ends.
            int value = i + 1;
            // Multiplying (i - 2) by 135 centres the row: offsets run from -270 to 270, with 15
            // units between the 120-wide stars.
            var star = UiBuilder.Button(body, "Star" + value, null, new Vector2(120), UiAnchor.Top, new Vector2((i - 2) * 135, -200),
                color: SceneStyle.Sunny, sprite: PanelSprites.Star, cornerRadius: 0);
            star.OnClick += () => panel.SetRating(value);
            // Kept in rating order, so index 0 is the star for a rating of 1.
            stars[i] = star.TargetGraphic!;
        }
        panel.stars = stars;
        var comment = UiBuilder.TextInput(body, "Comment", "A comment (optional)", new Vector2(720, 100), UiAnchor.Top, new Vector2(0, -360),
            characterLimit: 200, fontSize: SceneStyle.SmallTextSize - 4, background: CardInset, textColor: SceneStyle.Ink, cornerRadius: 30);
        panel.comment = comment;
        var send = WideButton(body, "Rate", "SEND", SceneStyle.PlayGreen, SceneStyle.PlayGreenDark, UiAnchor.Bottom, new Vector2(0, 50),
            new Vector2(420, 140), 64, out _);
        send.OnClick += panel.ClickSend;
        CloseButton(body, "CloseRate", panel.ClickClose);
        popup.LocalScale = Vector3.Zero;
        // Set by hand as for the share dialog, because the root is deactivated next.
        PanelRating.instance = panel;
        root.GameObject.SetActive(false);
        return panel;
    }
}
