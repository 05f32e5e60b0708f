/*
 * Builds the sign-in dialog on a given canvas and returns its PanelLogin, which the main scene
 * stores on the session manager. The backdrop is the root that carries the fade and the
 * PanelLogin, while the card with its fields and buttons sits in a holder that follows orientation
 * changes. The inputs are made before PanelLogin, which takes references to them, and the buttons
 * after it, because their clicks bind to that instance.
 */
using System.Numerics;
using Skyhop.Engine;
using static Skyhop.Game.PanelParts;

namespace Skyhop.Game;

/// <summary>The sign-in panel: the e-mail form, the three social buttons and the close button.</summary>
public static class LoginPanelBuilder
{
    /// <summary>
    /// Shrinks the 860 by 960 card to 602 by 672 in landscape, where height is short.
    /// </summary>
    const float LandscapeScale = 0.7f;

    public static PanelLogin Build(Canvas canvas, OrientationManager orientation)
    {
        var root = Backdrop(canvas, "LoginPanel");
        var holder = Holder(root, "Holder", new Vector2(860, 960), orientation, 1f, LandscapeScale, 40);
        var body = CardWithRibbon(holder, "CardBody", "SIGN IN", SceneStyle.Violet, VioletDark);
        var fieldSize = new Vector2(720, 120);
        var fade = UiBuilder.Fade(root, 0f);

        UiBuilder.Label(body, "EmailCaption", "E-MAIL", SceneStyle.SmallTextSize - 4, SceneStyle.Ink.WithAlpha(0.6f), TextAlign.Left,
            new Vector2(720, 50), UiAnchor.Top, new Vector2(0, -110));
        var email = UiBuilder.TextInput(body, "Email", "you@example.com", fieldSize, UiAnchor.Top, new Vector2(0, -165),
            characterLimit: 254, fontSize: 44, background: CardInset, textColor: SceneStyle.Ink, cornerRadius: 30);
        // This caption and its field repeat the e-mail pair 195 units lower, so move both pairs
        // together to keep the spacing even.
        UiBuilder.Label(body, "PasswordCaption", "PASSWORD", SceneStyle.SmallTextSize - 4, SceneStyle.Ink.WithAlpha(0.6f), TextAlign.Left,
            new Vector2(720, 50), UiAnchor.Top, new Vector2(0, -305));
        var password = UiBuilder.TextInput(body, "Password", "password", fieldSize, UiAnchor.Top, new Vector2(0, -360),
            isPassword: true, characterLimit: 128, fontSize: 44, background: CardInset, textColor: SceneStyle.Ink, cornerRadius: 30);

        var panel = root.GameObject.AddComponent<PanelLogin>(p =>
        {
            p.Canvas = fade;
            p.emailInput = email;
            p.passwordInput = password;
        });
        var signIn = WideButton(body, "EmailLogin", "SIGN IN", SceneStyle.PlayGreen, SceneStyle.PlayGreenDark, UiAnchor.Top,
            new Vector2(0, -520), new Vector2(560, 140), 64, out _);
        signIn.OnClick += panel.OnClickLogin;

        UiBuilder.Label(body, "OrCaption", "or continue with", SceneStyle.SmallTextSize - 4, SceneStyle.Ink.WithAlpha(0.55f), TextAlign.Center,
            new Vector2(720, 50), UiAnchor.Top, new Vector2(0, -700));
        var social = new (string Name, string Caption, Color Face, Color Lip, Action Click)[]
        {
            ("FacebookLogin", "Facebook", Color.FromHex("#3B5998"), Color.FromHex("#2A4172"), panel.OnClickFBLogin),
            ("GoogleLogin", "Google", Color.FromHex("#DB4437"), Color.FromHex("#A8322A"), panel.OnClickGGLogin),
            ("TwitterLogin", "Twitter", SceneStyle.Sky, SkyDark, panel.OnClickTwitterLogin),
        };
        for (int i = 0; i < social.Length; i++)
        {
            var (name, caption, face, lip, click) = social[i];
            // Centres the row on the middle entry: x is -250, 0 and 250, and the 230 width leaves
            // gaps of 20. A fourth entry would land at 500, past the card's half width of 430.
            var button = WideButton(body, name, caption, face, lip, UiAnchor.Top, new Vector2((i - 1) * 250, -780), new Vector2(230, 120), 40, out _);
            button.OnClick += click;
        }
        CloseButton(body, "CloseLogin", panel.Close);
        // Hidden only once everything is wired, so the panel stays out of sight until its root is
        // activated.
        root.GameObject.SetActive(false);
        return panel;
    }
}
