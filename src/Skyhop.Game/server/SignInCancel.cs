using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The "Cancel" on the loading overlay while a social sign-in waits for the browser: it ends the attempt as a
/// cancelled sign-in, so a player who closed the provider's page is not left waiting for the time-out.
/// </summary>
public sealed class SignInCancel : Component
{
    public Button? button;

    /// <summary>Adds the button to the overlay, hidden until a sign-in runs.</summary>
    public static SignInCancel AddTo(UiRect overlay)
    {
        var button = UiParts.BigButton(overlay, "CancelSignIn", "Cancel", SceneStyle.Coral, PanelParts.CoralDark,
            UiAnchor.Center, new Vector2(0, -260), new Vector2(360, 120), SceneStyle.TextSize);
        var cancel = overlay.GameObject.AddComponent<SignInCancel>();
        cancel.button = button;
        button.OnClick += () => (LoginService.SocialSignIn as OidcSocialSignIn)?.Cancel();
        button.GameObject.SetActive(false);
        return cancel;
    }

    protected override void Update()
    {
        bool signingIn = LoginService.SocialSignIn is OidcSocialSignIn { IsSigningIn: true };
        if (button is not null && button.GameObject.ActiveSelf != signingIn) button.GameObject.SetActive(signingIn);
    }
}
